namespace Zorbel.WindowTests;

public enum BannerLook { Other, Scene, Server }
