using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>
/// A test that needs OpenAL Soft's wave-file backend (the OpenAL library MonoGame ships on
/// Linux x64). Skipped, with the reason, where that backend cannot record.
/// </summary>
public sealed class WaveBackendFactAttribute : FactAttribute
{
    public WaveBackendFactAttribute()
    {
        var why = AudioDeviceTests.WaveBackendMissing.Value;
        if (why != null) Skip = why;
    }
}
