using System.Globalization;
using System.Text;

namespace Ostravel.Engine;

/// <summary>
/// Reminders as systemd user timers: each scheduled notification gets a timer and a service under
/// <c>$XDG_CONFIG_HOME/systemd/user</c> (enabled, so a reboot keeps it; persistent, so a time missed while the
/// computer was off fires at the next start), and the service runs the game's own program with
/// <c>--show-reminder ID --data-dir DIR</c>, which reads the reminder from the game's files and sends it to the
/// desktop's notification service. Only the id and the data directory are written into the units, never a text
/// from a file. <c>systemctl --user start</c> and <c>stop</c> are started through the process starter.
/// </summary>
public sealed class SystemdReminderTimers : IReminderTimers
{
    public const string Program = "systemctl";

    /// <summary>The option of the game's program that shows one reminder.</summary>
    public const string ShowOption = "--show-reminder";

    private readonly IProcessStarter processes;
    private readonly Log log;
    private readonly IReadOnlyList<string> command;
    private readonly string dataDirectory;

    /// <param name="processes">Starts <c>systemctl</c>.</param>
    /// <param name="log">Where a failure is said.</param>
    /// <param name="unitDirectory">Where systemd reads the user's units (see <see cref="UnitDirectory"/>).</param>
    /// <param name="command">The game's program, as the service is to start it (the executable, or the dotnet host and the assembly).</param>
    /// <param name="dataDirectory">The data directory whose reminders these are.</param>
    public SystemdReminderTimers(IProcessStarter processes, Log log, string unitDirectory, IReadOnlyList<string> command, string dataDirectory)
    {
        this.processes = processes ?? throw new ArgumentNullException(nameof(processes));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        ArgumentException.ThrowIfNullOrEmpty(unitDirectory);
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        if (command is not { Count: > 0 })
            throw new ArgumentException("No program to start.", nameof(command));
        UnitDirectory = unitDirectory;
        this.command = command;
        this.dataDirectory = Path.GetFullPath(dataDirectory);
        // Two data directories, two sets of reminders: the units of one carry its own mark.
        var mark = Convert.ToHexStringLower(Sha256.HashData(Encoding.UTF8.GetBytes(this.dataDirectory)))[..10];
        UnitPrefix = $"{GamePrefix}{mark}-";
    }

    public string UnitDirectory { get; }

    /// <summary>The start of every unit name of this data directory's reminders.</summary>
    public string UnitPrefix { get; }

    /// <summary>
    /// The user's unit directory (<c>$XDG_CONFIG_HOME/systemd/user</c>) when there is a systemd user session to
    /// run timers in — its manager's socket in <c>$XDG_RUNTIME_DIR/systemd/private</c> — and <c>systemctl</c> to
    /// talk to it; otherwise null and why.
    /// </summary>
    public static string? UnitDirectoryOfSession(Func<string, string?> environment, IProcessStarter processes, out string why)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var runtime = environment("XDG_RUNTIME_DIR");
        if (string.IsNullOrWhiteSpace(runtime) || !Path.IsPathRooted(runtime) || !Path.Exists(Path.Combine(runtime, "systemd", "private")))
        {
            why = "no systemd user session";
            return null;
        }
        if (processes.Find(Program) == null)
        {
            why = Program + " was not found on PATH";
            return null;
        }
        if (UserUnitDirectory(environment) is not { } units)
        {
            why = "HOME is not set";
            return null;
        }
        why = "";
        return units;
    }

    /// <summary>The user's unit directory (<c>$XDG_CONFIG_HOME/systemd/user</c>), session or not; null without a home.</summary>
    public static string? UserUnitDirectory(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var config = environment("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(config) || !Path.IsPathRooted(config))
        {
            var home = environment("HOME");
            if (string.IsNullOrWhiteSpace(home))
                return null;
            config = Path.Combine(home, ".config");
        }
        return Path.Combine(config, "systemd", "user");
    }

    /// <summary>
    /// Takes away every reminder timer the game has set, for any data directory: the timer and service files named
    /// as the game names them, and the timer's link in <c>timers.target.wants</c>; with <paramref name="stop"/>, each
    /// loaded timer is stopped too. Units of any other name are left alone. The files removed.
    /// </summary>
    public static IReadOnlyList<string> RemoveAllOfTheGame(string unitDirectory, IProcessStarter processes, Log log, bool stop)
    {
        ArgumentException.ThrowIfNullOrEmpty(unitDirectory);
        ArgumentNullException.ThrowIfNull(processes);
        ArgumentNullException.ThrowIfNull(log);
        var removed = new List<string>();
        if (!Directory.Exists(unitDirectory))
            return removed;
        var wants = Path.Combine(unitDirectory, "timers.target.wants");
        var names = Directory.EnumerateFiles(unitDirectory, GamePrefix + "*").Select(Path.GetFileName)
            .Concat(Directory.Exists(wants) ? Directory.EnumerateFileSystemEntries(wants, GamePrefix + "*.timer").Select(Path.GetFileName) : [])
            .OfType<string>().Where(IsGameUnitFile).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
        foreach (var name in names)
        {
            foreach (var file in new[] { Path.Combine(wants, name), Path.Combine(unitDirectory, name) })
            {
                if (!Path.Exists(file) && new FileInfo(file).LinkTarget == null)
                    continue;
                try
                {
                    File.Delete(file);
                    removed.Add(file);
                }
                catch (Exception error) when (error is IOException or UnauthorizedAccessException)
                {
                    log.Line($"Could not remove {file} ({LogText.OneLine(error.Message)})");
                }
            }
        }
        if (stop && names.Count > 0 && processes.Find(Program) is { } systemctl)
        {
            var timers = names.Where(n => n.EndsWith(".timer", StringComparison.Ordinal)).ToList();
            if (timers.Count > 0 && !processes.TryStart(systemctl, ["--user", "stop", .. timers], out var failure))
                log.Line($"Could not stop the reminder timers: {failure}");
        }
        return removed;
    }

    private const string GamePrefix = "ostravel-bricks-reminder-";

    // The game's own names only: the prefix, ten hex digits of the data directory's mark, the id.
    private static bool IsGameUnitFile(string name)
    {
        var dot = name.LastIndexOf('.');
        if (dot < 0 || name[(dot + 1)..] is not ("timer" or "service"))
            return false;
        var rest = name.AsSpan(GamePrefix.Length, dot - GamePrefix.Length);
        return rest.Length > 11 && rest[10] == '-' && IsLowerHex(rest[..10]) && rest[11..].IndexOfAnyExceptInRange('0', '9') < 0;
    }

    private static bool IsLowerHex(ReadOnlySpan<char> text) => text.IndexOfAnyExcept("0123456789abcdef") < 0;

    public string UnitName(int notificationId) => UnitPrefix + notificationId.ToString(CultureInfo.InvariantCulture);

    public void Schedule(Notification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        var name = UnitName(notification.Id);
        try
        {
            var serviceText = ServiceText(notification.Id);
            var wants = StoragePaths.EnsureDirectory(Path.Combine(UnitDirectory, "timers.target.wants"));
            AtomicFile.WriteAllText(Path.Combine(UnitDirectory, name + ".service"), serviceText);
            AtomicFile.WriteAllText(Path.Combine(UnitDirectory, name + ".timer"), TimerText(notification));
            var link = Path.Combine(wants, name + ".timer");
            if (!File.Exists(link))
                File.CreateSymbolicLink(link, Path.Combine(UnitDirectory, name + ".timer"));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Line($"Could not set a timer for reminder {notification.Id} ({LogText.OneLine(error.Message)}): it shows only while the game runs");
            return;
        }
        Systemctl("start", name + ".timer", notification.Id);
    }

    public void Cancel(int notificationId)
    {
        var name = UnitName(notificationId);
        var timer = Path.Combine(UnitDirectory, name + ".timer");
        if (!File.Exists(timer))
            return;
        // The files go first: a unit already loaded is stopped by name, whether its file is there or not.
        foreach (var file in new[] { Path.Combine(UnitDirectory, "timers.target.wants", name + ".timer"), timer, Path.Combine(UnitDirectory, name + ".service") })
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                log.Line($"Could not remove {file} ({LogText.OneLine(error.Message)})");
            }
        }
        Systemctl("stop", name + ".timer", notificationId);
    }

    /// <summary>The ids of this data directory's reminders that have timers now.</summary>
    public IReadOnlyList<int> Scheduled()
    {
        if (!Directory.Exists(UnitDirectory))
            return [];
        var ids = new List<int>();
        foreach (var file in Directory.EnumerateFiles(UnitDirectory, UnitPrefix + "*.timer"))
        {
            var id = Path.GetFileNameWithoutExtension(file)[UnitPrefix.Length..];
            if (int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
                ids.Add(number);
        }
        ids.Sort();
        return ids;
    }

    /// <summary>The timer unit: once, at the reminder's time, caught up after a time the computer was off.</summary>
    public string TimerText(Notification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        var at = notification.FireAtLocal.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        return "[Unit]\n"
            + $"Description=Ostravel Bricks reminder {notification.Id}\n\n"
            + "[Timer]\n"
            + $"OnCalendar={at} UTC\n"
            + "Persistent=true\n"
            + "AccuracySec=1min\n\n"
            + "[Install]\n"
            + "WantedBy=timers.target\n";
    }

    /// <summary>The service unit: the game's program showing the one reminder.</summary>
    /// <exception cref="ArgumentException">The program is not an absolute path, or a word cannot be written into a unit.</exception>
    public string ServiceText(int notificationId)
    {
        // systemd reads a leading "-", "@", "+", ":" or "!" of the first word, quoted or not, as a prefix, and looks a
        // relative name up in its own directories: only an absolute path names the game's program for sure.
        if (!command[0].StartsWith('/'))
            throw new ArgumentException($"The program {command[0]} is not an absolute path.", nameof(command));
        var arguments = command.Concat([ShowOption, notificationId.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDirectory]);
        return "[Unit]\n"
            + $"Description=Ostravel Bricks reminder {notificationId}\n\n"
            + "[Service]\n"
            + "Type=oneshot\n"
            + "ExecStart=" + string.Join(' ', arguments.Select(QuoteForSystemd)) + "\n";
    }

    /// <summary>
    /// One word of an ExecStart line, quoted so that systemd reads back exactly <paramref name="word"/>: specifiers
    /// (<c>%</c>) and variables (<c>$</c>) doubled, quotes and backslashes escaped, and every control character
    /// written as a C-style escape, so that no newline or carriage return can end the line and start another.
    /// A word systemd cannot be given (half a surrogate pair, which has no UTF-8) is refused.
    /// </summary>
    /// <exception cref="ArgumentException">The word cannot be written into a unit.</exception>
    public static string QuoteForSystemd(string word)
    {
        ArgumentNullException.ThrowIfNull(word);
        var quoted = new StringBuilder(word.Length + 2).Append('"');
        for (var i = 0; i < word.Length; i++)
        {
            var c = word[i];
            switch (c)
            {
                case '"' or '\\':
                    quoted.Append('\\').Append(c);
                    break;
                case '%':
                    quoted.Append("%%");
                    break;
                case '$':
                    quoted.Append("$$");
                    break;
                case '\n':
                    quoted.Append("\\n");
                    break;
                case '\r':
                    quoted.Append("\\r");
                    break;
                case '\t':
                    quoted.Append("\\t");
                    break;
                case '\0':
                    throw new ArgumentException("A NUL cannot be written into a unit.", nameof(word));
                case < ' ' or '\u007F':
                    quoted.Append("\\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
                    break;
                default:
                    if (char.IsControl(c))
                        quoted.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else if (char.IsHighSurrogate(c) && i + 1 < word.Length && char.IsLowSurrogate(word[i + 1]))
                        quoted.Append(c).Append(word[++i]);
                    else if (char.IsSurrogate(c))
                        throw new ArgumentException("Half a surrogate pair cannot be written into a unit.", nameof(word));
                    else
                        quoted.Append(c);
                    break;
            }
        }
        return quoted.Append('"').ToString();
    }

    private void Systemctl(string verb, string unit, int notificationId)
    {
        var program = processes.Find(Program);
        if (program == null)
        {
            log.Line($"Could not {verb} the timer of reminder {notificationId}: {Program} was not found on PATH");
            return;
        }
        if (!processes.TryStart(program, ["--user", verb, unit], out var failure))
            log.Line($"Could not {verb} the timer of reminder {notificationId}: {failure}");
    }
}
