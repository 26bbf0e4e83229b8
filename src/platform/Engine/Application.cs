using System.Globalization;
using System.Net.NetworkInformation;

namespace Tovra.Platform.Engine;

/// <summary>What the application knows about its platform, device, screen, network, directories and
/// focus; the player and tests set what the machine cannot tell.</summary>
public sealed class Application
{
    readonly BehaviourSchedule _schedule;
    string? _deviceUniqueIdentifier;
    string? _deviceModel;
    Rect? _safeArea;
    volatile int _detectedReachability = -1;

    internal Application(BehaviourSchedule schedule)
    {
        _schedule = schedule;
        var baseDirectory = AppContext.BaseDirectory.TrimEnd('/', '\\');
        ContentDirectory = baseDirectory;
        PackagedDirectory = Path.Combine(baseDirectory, "StreamingAssets");
        WritableDirectory = DefaultWritableDirectory();
        NetworkChange.NetworkAddressChanged += ForgetReachability;
        NetworkChange.NetworkAvailabilityChanged += ForgetReachability;
    }

    internal void Detach()
    {
        NetworkChange.NetworkAddressChanged -= ForgetReachability;
        NetworkChange.NetworkAvailabilityChanged -= ForgetReachability;
    }

    void ForgetReachability(object? sender, EventArgs e) => _detectedReachability = -1;

    public PlatformKind Platform { get; set; } = DetectPlatform();

    public bool IsEditor { get; set; }

    /// <summary>The system language as the scripts name it; defaults from the user interface culture.</summary>
    public string SystemLanguage { get; set; } = SystemLanguages.Of(CultureInfo.CurrentUICulture);

    public string DeviceUniqueIdentifier
    {
        get => _deviceUniqueIdentifier ??= DeviceIdentity.UniqueIdentifier();
        set => _deviceUniqueIdentifier = value;
    }

    public string DeviceModel
    {
        get => _deviceModel ??= DeviceIdentity.Model();
        set => _deviceModel = value;
    }

    /// <summary>The screen a run gets unless told otherwise, headless or in a window: half the phone
    /// design of 1080×1920, small enough for a laptop's screen and for the virtual display.</summary>
    public const int DefaultScreenWidth = 540;

    public const int DefaultScreenHeight = 960;

    public int ScreenWidth { get; private set; } = DefaultScreenWidth;

    public int ScreenHeight { get; private set; } = DefaultScreenHeight;

    /// <summary>The part of the screen not covered by notches and bars; the whole screen unless set.</summary>
    public Rect SafeArea
    {
        get => _safeArea ?? new Rect(0, 0, ScreenWidth, ScreenHeight);
        set => _safeArea = value;
    }

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(0, width);
        ScreenHeight = Math.Max(0, height);
    }

    /// <summary>When set, answers instead of the machine's network interfaces.</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    /// <summary>The current reachability; read from the network interfaces once per network change.</summary>
    public NetworkReachability Reachability
    {
        get
        {
            if (ReachabilityOverride is { } forced)
                return forced;
            int detected = _detectedReachability;
            if (detected < 0)
                _detectedReachability = detected = (int)DetectReachability();
            return (NetworkReachability)detected;
        }
    }

    /// <summary>The application's content directory (no trailing separator).</summary>
    public string ContentDirectory { get; set; }

    /// <summary>The per-user writable directory of the application (no trailing separator).</summary>
    public string WritableDirectory { get; set; }

    /// <summary>The read-only directory of files packaged with the application (no trailing separator).</summary>
    public string PackagedDirectory { get; set; }

    public bool HasFocus { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public event Action<bool>? FocusChanged;

    public event Action<bool>? PauseChanged;

    public event Action? LowMemory;

    /// <summary>Reports a focus change: every behaviour's OnApplicationFocus runs, then the notification.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus)
            return;
        HasFocus = hasFocus;
        _schedule.NotifyFocus(hasFocus);
        FocusChanged?.Invoke(hasFocus);
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        _schedule.NotifyPause(paused);
        PauseChanged?.Invoke(paused);
    }

    public void ReportLowMemory() => LowMemory?.Invoke();

    static PlatformKind DetectPlatform()
    {
        if (OperatingSystem.IsAndroid()) return PlatformKind.Android;
        if (OperatingSystem.IsIOS()) return PlatformKind.iOS;
        if (OperatingSystem.IsWindows()) return PlatformKind.WindowsPlayer;
        if (OperatingSystem.IsMacOS()) return PlatformKind.MacPlayer;
        if (OperatingSystem.IsLinux()) return PlatformKind.LinuxPlayer;
        return PlatformKind.Other;
    }

    static string DefaultWritableDirectory()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
            root = Path.GetTempPath();
        return Path.Combine(root, "Tovra").TrimEnd('/', '\\');
    }

    static NetworkReachability DetectReachability()
    {
        try
        {
            var best = NetworkReachability.NotReachable;
            foreach (var network in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (network.OperationalStatus != OperationalStatus.Up
                    || network.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
                    continue;
                if (IsCarrier(network))
                    best = NetworkReachability.ViaCarrier;
                else
                    return NetworkReachability.ViaLocalNetwork;
            }
            return best;
        }
        catch (NetworkInformationException e)
        {
            Log.Warning("Network interfaces could not be read: " + e.Message);
            return NetworkReachability.NotReachable;
        }
    }

    static bool IsCarrier(NetworkInterface network) =>
        network.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp
        || network.Name.StartsWith("rmnet", StringComparison.Ordinal) || network.Name.StartsWith("wwan", StringComparison.Ordinal);
}
