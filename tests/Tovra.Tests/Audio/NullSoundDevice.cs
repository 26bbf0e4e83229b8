using System.Runtime.InteropServices;
using Tovra.Platform.Audio;

namespace Tovra.Tests.Audio;

/// <summary>
/// Points ALSA at a configuration whose default output is its null device, so the sound device can come
/// up on a machine without sound hardware (and stays silent on one with it). Probed once per test run.
/// </summary>
public static partial class NullSoundDevice
{
    const string Configuration = "pcm.!default { type null }\n";

    static readonly Lazy<string?> Probe = new(() =>
    {
        Configure();
        if (!AudioDevice.Open())
            return "the sound device does not come up even with ALSA's null output (ALSA_CONFIG_PATH=" + ConfigurationPath + ")";
        AudioDevice.Close();
        return null;
    });

    static string ConfigurationPath => Path.Combine(Path.GetTempPath(), "tovra-tests-null-alsa.conf");

    /// <summary>Why device tests are skipped, or null when the device comes up.</summary>
    public static string? Unavailable => Probe.Value;

    /// <summary>The variable must reach the native environment, where ALSA reads it; the runtime's own copy is not enough.</summary>
    static void Configure()
    {
        File.WriteAllText(ConfigurationPath, Configuration);
        Environment.SetEnvironmentVariable("ALSA_CONFIG_PATH", ConfigurationPath);
        _ = setenv("ALSA_CONFIG_PATH", ConfigurationPath, 1);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}

/// <summary>A theory that needs the sound device up on ALSA's null output: skipped, with the reason, where it cannot come up.</summary>
public sealed class NullSoundDeviceTheoryAttribute : TheoryAttribute
{
    public NullSoundDeviceTheoryAttribute() => Skip = NullSoundDevice.Unavailable;
}

/// <summary>A test that needs the sound device up on ALSA's null output: skipped, with the reason, where it cannot come up.</summary>
public sealed class NullSoundDeviceFactAttribute : FactAttribute
{
    public NullSoundDeviceFactAttribute() => Skip = NullSoundDevice.Unavailable;
}
