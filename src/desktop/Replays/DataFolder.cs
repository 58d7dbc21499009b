namespace PocketSiege.Desktop.Replays;

/// <summary>
/// The game's data folder, where the saved match and the replays live: the platform's usual place, or the one the
/// command line names. It is tried with a small file in it and in its replays folder; a folder that cannot be
/// written leaves the game playing without saving, with a message.
/// </summary>
public sealed class DataFolder
{
    public const string AppName = "PocketSiege";
    public const string SaveName = "saved-match.psave";
    public const string ReplaysName = "replays";

    DataFolder(string path, string? problem)
    {
        Path = path;
        Problem = problem;
    }

    public string Path { get; }

    /// <summary>Why nothing can be kept here; null when it can be written.</summary>
    public string? Problem { get; }

    public bool Writable => Problem == null;

    public string SavePath => System.IO.Path.Combine(Path, SaveName);
    public string ReplaysPath => System.IO.Path.Combine(Path, ReplaysName);

    /// <summary>The platform's data folder for the game: what the system's conventions say, by operating system.</summary>
    public static string Default() => DefaultFor(
        OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux",
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>The data folder on a system ("windows", "macos" or anything else for the freedesktop convention).</summary>
    public static string DefaultFor(string system, string home, string? xdgDataHome, string appData)
    {
        if (system == "windows") return System.IO.Path.Combine(appData, AppName);
        if (system == "macos") return System.IO.Path.Combine(home, "Library", "Application Support", AppName);
        // the convention takes only an absolute path; anything else falls back to the default
        var root = !string.IsNullOrWhiteSpace(xdgDataHome) && System.IO.Path.IsPathRooted(xdgDataHome)
            ? xdgDataHome : System.IO.Path.Combine(home, ".local", "share");
        return System.IO.Path.Combine(root, AppName);
    }

    /// <summary>Opens the folder (made if missing) and tries writing a small file in it and in its replays folder.</summary>
    public static DataFolder Open(string? path = null)
    {
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(string.IsNullOrWhiteSpace(path) ? Default() : path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or IOException or System.Security.SecurityException)
        {
            return new DataFolder(path ?? "", $"the data folder '{path}' is not a usable path ({ex.Message})");
        }
        return new DataFolder(full, Probe(full));
    }

    /// <summary>Tries again whether the folder can be written: null when it can, else why not.</summary>
    public string? Probe() => Probe(Path);

    // the save is written in the folder itself and the replays in theirs: each is tried
    static string? Probe(string full)
    {
        try
        {
            Directory.CreateDirectory(full);
            var replays = System.IO.Path.Combine(full, ReplaysName);
            Directory.CreateDirectory(replays);
            foreach (var where in new[] { full, replays })
            {
                var probe = System.IO.Path.Combine(where, ".write-test");
                if (File.Exists(probe)) File.Delete(probe); // a pipe left there would hold the write
                File.WriteAllBytes(probe, new byte[] { 1 });
                File.Delete(probe);
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            return $"the data folder '{full}' cannot be written ({ex.Message})";
        }
    }

    /// <summary>
    /// What the folder and its replays folder are now (when each was last changed, its permissions and attributes):
    /// a folder found unwritable is tried again only once this differs.
    /// </summary>
    public string Stamp()
    {
        var b = new System.Text.StringBuilder();
        foreach (var where in new[] { Path, ReplaysPath })
        {
            try
            {
                var d = new DirectoryInfo(where);
                b.Append(d.Exists).Append(' ').Append(d.Exists ? d.LastWriteTimeUtc.Ticks : 0).Append(' ').Append((int)(d.Exists ? d.Attributes : 0));
                if (d.Exists && !OperatingSystem.IsWindows()) b.Append(' ').Append((int)d.UnixFileMode);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or System.Security.SecurityException)
            {
                b.Append(ex.GetType().Name);
            }
            b.Append(';');
        }
        return b.ToString();
    }
}
