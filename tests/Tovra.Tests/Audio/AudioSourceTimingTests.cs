/*
 * Pins down how an AudioSource keeps time when no sound device is open: its position moves with
 * the engine's steps alone. SourceSteps supplies the source, its 1 s clip and a small step
 * language, and Cases lists step lines with the state they must end in. AudioDeviceTests runs the
 * same Cases with a device open, so a changed row must hold in both settings. The other tests
 * cover what the step lines cannot express, such as clamping, cloning, logging and allocation.
 */
using Tovra.Platform.Audio;
using Tovra.Platform.Engine;
using Tovra.Tests.EngineCore;

namespace Tovra.Tests.Audio;

/// <summary>A source's state and timing without a sound device (the steps are those of <see cref="SourceSteps"/>).</summary>
public class AudioSourceTimingTests : EngineTestBase
{
    const float Frame = SourceSteps.Frame;

    readonly SourceSteps _steps;
    readonly AudioSource _source;

    public AudioSourceTimingTests()
    {
        // An open device left over from another test would make these tests check the wrong
        // setting, so that stops them here.
        Assert.False(AudioDevice.IsReady);
        _steps = new SourceSteps(Engine);
        _source = _steps.Source;
    }

    // What the steps show, the steps, then whether the main clip plays and its position.
    public static TheoryData<string, string, bool, float> Cases => new()
    {
        { "plays on as frames pass", "play f4", true, 0.5f },
        { "still plays just before its end", "play f7", true, 0.875f },
        { "a once clip ends when its length has passed", "play f8", false, 0f },
        { "a looped clip wraps and plays on", "loop play f11", true, 0.375f },
        { "a loop cleared while playing ends at the clip's end", "loop play f11 noloop f5", false, 0f },
        { "pause holds the position", "play f2 pause f4", false, 0.25f },
        { "unpause goes on from the held position", "play f2 pause f4 unpause f2", true, 0.5f },
        { "play on a paused source goes on from the held position", "play f2 pause f4 play f2", true, 0.5f },
        { "play while playing starts again", "play f3 play f2", true, 0.25f },
        { "stop goes back to the start", "play f3 stop f2", false, 0f },
        { "play after stop starts from the start", "play f3 stop play f2", true, 0.25f },
        { "pitch 2 runs twice as fast", "pitch=2 play f3", true, 0.75f },
        { "pitch 2 ends after half the length", "pitch=2 play f4", false, 0f },
        { "pitch 0.5 runs half as fast", "pitch=0.5 play f15", true, 0.9375f },
        { "pitch 0 holds the clip where it is", "pitch=0 play f6", true, 0f },
        { "pitch changed while playing", "play f2 pitch=3 f1", true, 0.625f },
        { "mute keeps the timing", "mute play f4", true, 0.5f },
        { "the engine's time scale does not slow a clip", "timescale=0 play f4", true, 0.5f },
        { "a one-shot does not stop the main clip", "play f2 oneshot f4", true, 0.75f },
        { "a one-shot does not make the main clip play", "oneshot f2", false, 0f },
        { "a one-shot does not keep the main clip past its end", "play f6 oneshot f4", false, 0f },
        { "disabling the source stops it", "play f2 disable f2", false, 0f },
    };

    /// <summary>
    /// Positions are frames * 0.125 * pitch, wrapped at 1 s when looping. "loop play f11" reaches
    /// 1.375 and reads 0.375; after "noloop f5" it gets to 1.0, ends and reads 0. "play f2 pitch=3
    /// f1" gives 0.25 + 0.375 = 0.625, so a new pitch counts only from then on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_source_keeps_state_and_timing_without_a_device(string what, string steps, bool playing, float time)
    {
        _steps.Run(steps);

        // The case's description is passed as the failure message, so a failing row says which
        // rule broke.
        Assert.True(playing == _source.IsPlaying, what);
        Assert.Equal(time, _source.Time, 5);
    }

    /// <summary>
    /// Volume is held to 0 to 1, and pitch goes no higher than 3. NaN needs its own rule, since a
    /// plain clamp lets it through: volume becomes 0 and pitch 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0.5f, 0.5f)]
    [InlineData(2f, 1f, 7f, 3f)]
    [InlineData(float.NaN, 0f, float.NaN, 1f)]
    public void Volume_and_pitch_stay_in_their_ranges(float volume, float keptVolume, float pitch, float keptPitch)
    {
        _source.Volume = volume;
        _source.Pitch = pitch;

        Assert.Equal(keptVolume, _source.Volume);
        Assert.Equal(keptPitch, _source.Pitch);
    }

    [Fact]
    public void A_clip_started_during_a_frame_first_moves_in_the_next_frame()
    {
        // The component calls Play from its Update, in the middle of a frame. That frame's 0.125 s
        // must not count, so the position is 0 after the first frame and exactly one frame after
        // the second.
        var starter = _source.SceneObject.AddComponent<PlayInUpdate>();
        Frames(1, Frame);
        Assert.True(starter.Started);
        Assert.Equal(0f, _source.Time);

        Frames(1, Frame);
        Assert.Equal(Frame, _source.Time);
    }

    [Fact]
    public void A_disabled_source_refuses_to_play_and_says_why()
    {
        // The source is disabled before Play is called, so this covers the refusal to start, not
        // the stopping of a running clip that the "disable" case covers.
        _source.Enabled = false;

        _source.Play();
        Frames(2, Frame);

        Assert.False(_source.IsPlaying);
        Assert.True(LogSink.Contains(LogLevel.Warning, "AudioSource.Play: the source on 'Speaker' is disabled or its object is inactive; nothing plays"));
    }

    [Fact]
    public void Playing_without_a_device_is_logged_once_per_run()
    {
        // Three starts, on two sources and including a one-shot, must give one message between
        // them: the limit belongs to the run, not to the source.
        var other = new SceneObject("Other").AddComponent<AudioSource>();
        other.Clip = _steps.Main;

        _steps.Run("play oneshot");
        other.Play();

        Assert.Single(LogSink.Entries, entry => entry.Text.Contains(AudioDevice.SilentMessage));
    }

    [Fact]
    public void A_clone_keeps_the_settings_and_starts_stopped()
    {
        _source.Volume = 0.25f;
        _source.Pitch = 1.5f;
        _source.Loop = true;
        _source.Mute = true;
        _source.Play();
        Frames(2, Frame);

        // The original has played 2 * 0.125 * 1.5 = 0.375 s by now. The clone shares the clip
        // object but not that position, so after two more frames the clone is at 0.375 and the
        // original at 0.75.
        var copy = SceneObject.Instantiate(_source);
        Assert.Same(_steps.Main, copy.Clip);
        Assert.Equal((0.25f, 1.5f, true, true), (copy.Volume, copy.Pitch, copy.Loop, copy.Mute));
        Assert.False(copy.IsPlaying);

        copy.Play();
        Frames(2, Frame);
        Assert.Equal(0.375f, copy.Time, 5);
        Assert.Equal(0.75f, _source.Time, 5);
    }

    [Fact]
    public void Playing_sources_and_their_one_shots_allocate_nothing_in_steady_frames()
    {
        var blip = new AudioClip("blip.wav", WavBytes.Tone(8000, 1, 2000));
        // Sources and clips are created before measuring, so only the cost of starting one-shots
        // and stepping frames is counted.
        var sources = Enumerable.Range(0, 20).Select(i => new SceneObject("S" + i).AddComponent<AudioSource>()).ToArray();
        foreach (var source in sources)
        {
            source.Clip = _steps.Main;
            source.Loop = true;
            source.Play();
        }

        // A blip lasts 2000 / 8000 = 0.25 s and the four frames 0.5 s, so the one-shots of one
        // round are over before another could start. Looping keeps the main clips going however
        // often the action runs.
        long bytes = Allocations.SteadyBytes(() =>
        {
            foreach (var source in sources)
                source.PlayOneShot(blip, 0.5f);
            Frames(4, Frame);
        });

        Assert.Equal(0, bytes);
        Assert.All(sources, source => Assert.True(source.IsPlaying));
    }

    sealed class PlayInUpdate : Behaviour
    {
        public bool Started { get; private set; }

        protected override void Update()
        {
            // Play on a playing source starts it again, so without this guard the position would
            // go back to 0 in each frame.
            if (Started)
                return;
            GetComponent<AudioSource>()!.Play();
            Started = true;
        }
    }
}
