namespace Brightmoor.Engine;

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
}

/// <summary>The running application: quitting, its version and platform, where user data lives.</summary>
public static class Application
{
    private static string persistentDataPath = DefaultDataPath();

    static Application() => StaticState.OnReset(() => IsFocused = true);

    /// <summary>Raised once when the application is about to quit.</summary>
    public static event Action? Quitting;

    public static RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>The game's version, from the program's assembly information unless set.</summary>
    public static string Version { get; set; } =
        typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    public static string ProductName { get; set; } = "Brightmoor";

    /// <summary>There is no editor here; content is built in code.</summary>
    public static bool IsEditor => false;

    /// <summary>The user data folder: preferences, logs and databases. Setting it ends <see cref="IsDataInMemory"/>.</summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath;
        set
        {
            persistentDataPath = Path.GetFullPath(value);
            IsDataInMemory = false;
        }
    }

    /// <summary>True when no user data folder could be used: what would be kept there lives in memory for this run.</summary>
    public static bool IsDataInMemory { get; private set; }

    /// <summary>Says that this run has no user data folder (see <see cref="IsDataInMemory"/>).</summary>
    public static void KeepDataInMemory() => IsDataInMemory = true;

    public static bool IsQuitRequested => GameEngine.Current.QuitRequested;

    public static bool IsFocused { get; internal set; } = true;

    /// <summary>Frames a second the window aims for; the headless runner ignores it.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Asks the application to close after the current frame.</summary>
    public static void Quit()
    {
        var engine = GameEngine.Current;
        if (!engine.QuitRequested)
        {
            Diagnostics.Log.Info("Quit requested.");
        }
        engine.QuitRequested = true;
    }

    internal static void RaiseQuitting()
    {
        var handlers = Quitting;
        if (handlers is null)
        {
            return;
        }
        // One by one: a failing handler must not keep the later ones (the save at quit) from running.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception exception)
            {
                Diagnostics.Log.Exception(exception, "Application quitting handler");
            }
        }
    }

    /// <summary>The system's place for this game's user data, or the private fallback when the system names none.</summary>
    public static string DefaultDataPath() => StandardDataPath() ?? PrivateFolder.FallbackPath();

    /// <summary>"Brightmoor" in the system's folder for local application data; null when the system names none.</summary>
    public static string? StandardDataPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(root) ? null : Path.Combine(root, "Brightmoor");
    }
}
