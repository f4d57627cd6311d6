using System.Numerics;
using Xunit;
using Xunit.Abstractions;
using Zorbel.Engine;

namespace Zorbel.WindowTests;

public enum BannerLook { Other, Scene, Server }
