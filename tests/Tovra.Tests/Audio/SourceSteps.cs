using Tovra.Platform.Audio;
using Tovra.Platform.Engine;

namespace Tovra.Tests.Audio;

/// <summary>
/// Runs a line of steps on a source whose main clip lasts a whole number of seconds (1 s unless told
/// otherwise), with frames of 0.125 s so that positions add up without rounding. Steps, separated by spaces: play, pause, unpause, stop, oneshot
/// (a 3 s clip beside the main one), loop / noloop, mute, pitch=P, timescale=S, disable, and fN (N frames).
/// </summary>
public sealed class SourceSteps
{
    public const float Frame = 0.125f;

    readonly Engine _engine;
    readonly AudioClip _longer = new("longer.wav", WavBytes.Tone(8000, 1, 24000));

    public SourceSteps(Engine engine, int mainSeconds = 1)
    {
        _engine = engine;
        Main = new AudioClip("main.wav", WavBytes.Tone(8000, 1, 8000 * mainSeconds));
        Source = new SceneObject("Speaker").AddComponent<AudioSource>();
        Source.Clip = Main;
    }

    public AudioClip Main { get; }

    public AudioSource Source { get; }

    public void Run(string steps)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Do(step);
    }

    void Do(string step)
    {
        switch (step)
        {
            case "play": Source.Play(); break;
            case "pause": Source.Pause(); break;
            case "unpause": Source.UnPause(); break;
            case "stop": Source.Stop(); break;
            case "oneshot": Source.PlayOneShot(_longer); break;
            case "loop": Source.Loop = true; break;
            case "noloop": Source.Loop = false; break;
            case "mute": Source.Mute = true; break;
            case "disable": Source.Enabled = false; break;
            case var s when s.StartsWith("pitch="): Source.Pitch = float.Parse(s[6..]); break;
            case var s when s.StartsWith("timescale="): _engine.Time.TimeScale = float.Parse(s[10..]); break;
            case var s when s.StartsWith('f'):
                for (int i = int.Parse(s[1..]); i > 0; i--)
                    _engine.Step(Frame);
                break;
            default: throw new ArgumentException("unknown step " + step);
        }
    }
}
