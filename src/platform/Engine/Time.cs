using System.Diagnostics;

namespace Tovra.Platform.Engine;

/// <summary>Frame time of the engine. Frame times advance only through <see cref="Engine.Step"/>.</summary>
public sealed class Time
{
    readonly Stopwatch _sinceStartup = Stopwatch.StartNew();
    float _timeScale = 1f;

    /// <summary>Scaled seconds the last frame took.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started, at the start of this frame.</summary>
    public double GameTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Wall-clock seconds since the engine was created.</summary>
    public double RealtimeSinceStartup => _sinceStartup.Elapsed.TotalSeconds;

    /// <summary>How fast scaled time runs; 0 pauses it. Negative values are taken as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    internal void Advance(float unscaledSeconds)
    {
        // A clock running backwards or a broken frame measure would break every wait.
        if (!float.IsFinite(unscaledSeconds) || unscaledSeconds < 0f)
            unscaledSeconds = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledSeconds;
        UnscaledTime += unscaledSeconds;
        DeltaTime = unscaledSeconds * _timeScale;
        GameTime += DeltaTime;
    }
}
