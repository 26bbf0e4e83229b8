using Tovra.Platform.Audio;
using Tovra.Tests.EngineCore;

namespace Tovra.Tests.Audio;

/// <summary>With the sound device up (on ALSA's null output) the same steps give the same state and timing, and the device plays.</summary>
public sealed class AudioDeviceTests : EngineTestBase, IDisposable
{
    readonly SourceSteps _steps;

    public AudioDeviceTests()
    {
        if (NullSoundDevice.Unavailable is null)
            Assert.True(AudioDevice.Open());
        _steps = new SourceSteps(Engine);
    }

    public new void Dispose()
    {
        AudioDevice.Close();
        base.Dispose();
    }

    [NullSoundDeviceTheory]
    [MemberData(nameof(AudioSourceTimingTests.Cases), MemberType = typeof(AudioSourceTimingTests))]
    public void A_source_keeps_the_same_state_and_timing_with_a_device(string what, string steps, bool playing, float time)
    {
        _steps.Run(steps);

        Assert.True(playing == _steps.Source.IsPlaying, what);
        Assert.Equal(time, _steps.Source.Time, 5);
        Assert.DoesNotContain(LogSink.Entries, entry => entry.Text.Contains(AudioDevice.SilentMessage));
    }

    // The device's sound of the main clip follows the source; pitch 0 holds it. The null output takes in
    // sound about 800 times faster than it would play, so these cases play a 30 s clip (240 frames).
    [NullSoundDeviceTheory]
    [InlineData("play", true)]
    [InlineData("mute play", true)]
    [InlineData("play pause", false)]
    [InlineData("play pause unpause", true)]
    [InlineData("play stop", false)]
    [InlineData("pitch=0 play", false)]
    [InlineData("pitch=0 play pitch=1", true)]
    [InlineData("play f240", false)]
    [InlineData("loop play f241", true)]
    [InlineData("play disable", false)]
    public void The_device_plays_the_main_clip_while_the_source_plays_it(string steps, bool sounding)
    {
        var longClip = new SourceSteps(Engine, mainSeconds: 30);
        longClip.Run(steps);

        Assert.Equal(sounding, longClip.Source.IsSounding);
    }

    [NullSoundDeviceFact]
    public void A_clip_made_before_the_device_opened_plays_on_it()
    {
        AudioDevice.Close();
        var early = new AudioClip("early.wav", WavBytes.Tone(8000, 1, 8000 * 30));
        Assert.True(AudioDevice.Open());

        _steps.Source.Clip = early;
        _steps.Source.Play();

        Assert.True(_steps.Source.IsSounding);
    }

    [NullSoundDeviceFact]
    public void Closing_the_device_leaves_the_sources_playing_silently()
    {
        _steps.Run("play f2");

        AudioDevice.Close();
        _steps.Run("f2");

        Assert.False(_steps.Source.IsSounding);
        Assert.True(_steps.Source.IsPlaying);
        Assert.Equal(0.5f, _steps.Source.Time, 5);
    }
}
