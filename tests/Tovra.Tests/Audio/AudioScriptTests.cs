/*
 * Checks what Lua scripts can do with audio through the engine bindings. The constructor binds the
 * engine classes to a fresh Lua state and sets the globals src and clip, which the scripts in
 * Cases use. A case runs one script, steps the engine, then runs a second script whose first
 * return value is compared. The vibration tests count log entries instead, where a new Engine
 * marks the start of a new run.
 */
using Tovra.Platform.Audio;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Tests.EngineCore;

namespace Tovra.Tests.Audio;

/// <summary>Scripts drive a source through the bridge: the clip is 1 s long, frames are 0.125 s.</summary>
public sealed class AudioScriptTests : EngineTestBase, IDisposable
{
    readonly LuaState _lua = new();

    public AudioScriptTests()
    {
        _lua.Classes.Bind(EngineBindings.Create());
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        _lua["src"] = source;
        _lua["clip"] = new AudioClip("beep.wav", WavBytes.Tone(8000, 2, 8000));
    }

    /// <summary>
    /// This hides the base method instead of overriding it. Naming IDisposable again on the class
    /// makes calls through the interface land here, so the base clean-up has to be called by hand.
    /// </summary>
    public new void Dispose()
    {
        _lua.Dispose();
        base.Dispose();
    }

    // What the script does, frames after it, then what a second script reads back.
    public static TheoryData<string, int, string, object> Cases => new()
    {
        { "src.Clip = clip; src:Play()", 4, "return src.IsPlaying", true },
        { "src.Clip = clip; src:Play()", 4, "return src.Time", 0.5 },
        { "src.Clip = clip; src:Play()", 8, "return src.IsPlaying", false },
        { "src.Clip = clip; src.Loop = true; src:Play()", 12, "return src.IsPlaying", true },
        { "src.Clip = clip; src:Play(); src:Pause()", 2, "return src.IsPlaying", false },
        { "src.Clip = clip; src:Play(); src:Pause()", 2, "src:UnPause() return src.IsPlaying", true },
        { "src.Clip = clip; src:Play()", 2, "src:Stop() return src.IsPlaying", false },
        { "src.Volume = 0.25", 0, "return src.Volume", 0.25 },
        { "src.Volume = 4", 0, "return src.Volume", 1.0 },
        { "src.Pitch = 2; src.Clip = clip; src:Play()", 2, "return src.Time", 0.5 },
        { "src.Mute = true; src.Clip = clip; src:Play()", 2, "return src.Mute and src.Time", 0.25 },
        { "src.Clip = clip; src:Play(); src:PlayOneShot(clip); src:PlayOneShot(clip, 0.5)", 2, "return src.IsPlaying", true },
        { "src.Clip = clip", 0, "return src.Clip.Length", 1.0 },
        { "", 0, "return clip.Channels * 100000 + clip.Frequency", 208000.0 },
        { "", 0, "return Engine.AudioDevice.IsReady == false and Engine.AudioDevice.Open == nil and Engine.AudioDevice.Close == nil", true },
    };

    /// <summary>
    /// Some reads check two things at once: "src.Mute and src.Time" gives the time only if Mute is
    /// true, and 2 * 100000 + 8000 = 208000 joins channels and frequency. Lua numbers arrive as
    /// doubles, hence 1.0 and not 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_script_plays_and_reads_a_source(string script, int frames, string read, object expected)
    {
        _lua.DoString(script);
        Frames(frames, 0.125f);

        Assert.Equal(expected, _lua.DoString(read)[0]);
    }

    [Fact]
    public void Vibration_from_a_script_does_nothing_and_logs_once_per_run()
    {
        _lua.DoString("Engine.Vibration.Vibrate() Engine.Vibration.Vibrate()");
        // The third call comes from C# and still adds no entry, so scripts and C# share one limit
        // per run.
        Vibration.Vibrate();

        Assert.Single(LogSink.Entries, entry => entry.Text == Vibration.NoMotorMessage);
    }

    [Fact]
    public void Vibration_logs_again_in_a_new_run()
    {
        Vibration.Vibrate();
        // Creating a second Engine is enough to allow the message again; the first one, from the
        // base class, is still there.
        using var next = new Engine();
        Vibration.Vibrate();

        Assert.Equal(2, LogSink.Entries.Count(entry => entry.Text == Vibration.NoMotorMessage));
    }
}
