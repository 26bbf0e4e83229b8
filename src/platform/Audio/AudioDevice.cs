using Raylib_cs;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;

namespace Tovra.Platform.Audio;

/// <summary>
/// The sound output every audio source mixes into. Without an open device (a headless run, a machine
/// without sound) sources keep their state and timing and make no sound; that is logged once per run.
/// </summary>
public static class AudioDevice
{
    public const string OpenFailedMessage = "audio: the sound device could not be opened; audio sources keep their state and timing without sound";
    public const string SilentMessage = "audio: no sound device is open; audio sources keep their state and timing without sound";

    static readonly List<AudioVoice> Sounding = [];
    static readonly OncePerEngine SilenceLogged = new();

    public static bool IsReady { get; private set; }

    /// <summary>Opens the system's default sound output, when not open yet; answers whether it is open. The player owns the device, so scripts do not see this.</summary>
    [LuaHidden]
    public static bool Open()
    {
        if (IsReady)
            return true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (IsReady)
            Log.Info("audio: sound device opened");
        else if (SilenceLogged.First())
            Log.Warning(OpenFailedMessage);
        return IsReady;
    }

    /// <summary>Closes the device; sources that were sounding go on silently.</summary>
    [LuaHidden]
    public static void Close()
    {
        if (!IsReady)
            return;
        for (int i = Sounding.Count - 1; i >= 0; i--)
            Sounding[i].ReleaseSound();
        Sounding.Clear();
        Raylib.CloseAudioDevice();
        IsReady = false;
    }

    internal static void Track(AudioVoice voice) => Sounding.Add(voice);

    internal static void Forget(AudioVoice voice) => Sounding.Remove(voice);

    /// <summary>A voice starts without a device: says so the first time in this run.</summary>
    internal static void NoteSilentPlay()
    {
        if (SilenceLogged.First())
            Log.Info(SilentMessage);
    }
}
