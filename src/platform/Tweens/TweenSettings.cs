using Tovra.Platform.Engine;

namespace Tovra.Platform.Tweens;

/// <summary>
/// The tween library's global settings. Tweens take the defaults when they are created; later changes of
/// the defaults leave existing tweens alone.
/// </summary>
public static class TweenSettings
{
    public const float StandardOvershoot = 1.70158f;

    /// <summary>A tween whose target was destroyed, or whose step or callback throws, is killed and logged
    /// instead of failing the frame.</summary>
    public static bool SafeMode { get; set; }

    public static TweenLogLevel LogLevel { get; set; }

    public static TweenAutoPlay AutoPlay { get; set; }

    /// <summary>New tweens run on unscaled time when set, on the engine's scaled time otherwise.</summary>
    public static bool IgnoreTimeScale { get; set; }

    public static EaseKind DefaultEase { get; set; }

    public static float DefaultOvershootOrAmplitude { get; set; }

    public static float DefaultPeriod { get; set; }

    /// <summary>New tweens are killed once complete.</summary>
    public static bool AutoKill { get; set; }

    public static LoopKind DefaultLoopKind { get; set; }

    static TweenSettings() => RestoreLibraryDefaults();

    /// <summary>The settings the library starts with.</summary>
    public static void RestoreLibraryDefaults() => Apply(TweenLogLevel.Warnings, TweenAutoPlay.All, EaseKind.OutQuad);

    /// <summary>The settings the application sets at start-up: nothing plays until told to, eases are linear,
    /// only errors are logged.</summary>
    public static void ApplyStartupDefaults() => Apply(TweenLogLevel.ErrorsOnly, TweenAutoPlay.None, EaseKind.Linear);

    static void Apply(TweenLogLevel logLevel, TweenAutoPlay autoPlay, EaseKind ease)
    {
        SafeMode = true;
        LogLevel = logLevel;
        AutoPlay = autoPlay;
        IgnoreTimeScale = false;
        DefaultEase = ease;
        DefaultOvershootOrAmplitude = StandardOvershoot;
        DefaultPeriod = 0f;
        AutoKill = true;
        DefaultLoopKind = LoopKind.Restart;
    }

    internal static void Warn(string text)
    {
        if (LogLevel >= TweenLogLevel.Warnings)
            Log.Warning(text);
    }

    internal static void Fail(string text)
    {
        if (LogLevel >= TweenLogLevel.ErrorsOnly)
            Log.Error(text);
    }
}
