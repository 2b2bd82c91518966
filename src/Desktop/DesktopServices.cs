using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;
using Tavori.Engine;

namespace Tavori.Desktop;

/// <summary>What the operating system provides to the engine: version, language, network, data folder, log, preferences.</summary>
internal static class DesktopServices
{
    /// <summary>The size at which tavori.log starts afresh (the full one kept as tavori.log.1).</summary>
    public const long LogLimit = AppendFile.DefaultLimit;

    public static Services Create(DesktopOptions options, out AppendFile? logFile) => Create(options, out logFile, out _);

    /// <param name="usableFolder">The data folder when files can be kept in it, else null.</param>
    public static Services Create(DesktopOptions options, out AppendFile? logFile, out string? usableFolder)
    {
        var services = new Services
        {
            Version = Version(),
            SystemLanguage = options.Language ?? Language(CultureInfo.CurrentUICulture),
            InternetReachable = Reachable,
#if DEBUG
            IsDebugBuild = true,
#endif
        };
        if (options.Seed is { } seed) services.Random = new SeededRandom(seed);

        var folder = options.DataFolder ?? FilePrefStore.DefaultFolder("tavori");
        logFile = null;
        string? folderError = null;
        try
        {
            Directory.CreateDirectory(folder);
            services.DataFolder = folder;
            logFile = new AppendFile(Path.Combine(folder, "tavori.log"), LogLimit);
            // A link, a pipe or a full folder where the log goes: the log runs on the console alone.
            if (!logFile.Open()) folderError = $"[Desktop] cannot use data folder {folder}: {logFile.Problem}; the log goes to the console only";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folderError = $"[Desktop] cannot use data folder {folder}: {e.Message}";
        }

        var file = logFile;
        var gate = new object();
        services.Log.Written += (level, text) =>
        {
            lock (gate)
            {
                var line = level == LogLevel.Error ? "ERROR " + text : text;
                // Each writer on its own: a closed console does not stop the file, nor a full disk the console.
                try { (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line); }
                finally { file?.Append($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}\n"); }
            }
        };
        if (folderError != null) services.Log.Error(folderError);
        usableFolder = folderError == null ? folder : null;
        // A store even on an unusable folder: each failed save then says so in the log, and the game runs on.
        services.Prefs = new FilePrefStore(Path.Combine(folder, "prefs.json"), services.Log);
        // Every other data file of the game is a store of its own beside it, opened and saved the same way.
        services.OpenStore = name => new FilePrefStore(Path.Combine(folder, name), services.Log);
        services.Now = () => DateTime.Now;
        return services;
    }

    private static string Version()
    {
        var asm = Assembly.GetEntryAssembly() ?? typeof(DesktopServices).Assembly;
        return asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? asm.GetName().Version?.ToString() ?? "0";
    }

    /// <summary>Two-letter language of the user interface; the invariant culture counts as English.</summary>
    internal static string Language(CultureInfo culture)
    {
        var two = culture.TwoLetterISOLanguageName;
        return string.IsNullOrEmpty(two) || two == "iv" ? "en" : two;
    }

    /// <summary>Any network interface other than loopback that is up.</summary>
    private static bool Reachable()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return false;
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
