namespace Ostravel.Engine;

/// <summary>
/// Opens a link with the desktop's opener (<c>xdg-open</c>), the url passed as its single argument, never
/// through a shell. It opens web, mail and app links (<c>https:</c>, <c>mailto:</c>, <c>tg:</c>, ...) but not
/// local files or scripts. Failures are one log line and false; nothing is thrown into the game.
/// </summary>
public sealed class LinkOpener
{
    public const string Program = "xdg-open";

    // Links that would open or run something on this computer rather than somewhere else.
    private static readonly HashSet<string> RefusedSchemes = new(StringComparer.OrdinalIgnoreCase)
    {
        "file", "data", "javascript", "vbscript", "smb", "nfs",
    };

    private readonly IProcessStarter processes;
    private readonly Log log;

    public LinkOpener(IProcessStarter processes, Log log)
    {
        this.processes = processes ?? throw new ArgumentNullException(nameof(processes));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>True when the url is well formed and its scheme is one this opener hands on.</summary>
    public static bool CanOpen(string? url, out string reason)
    {
        if (string.IsNullOrEmpty(url))
        {
            reason = "the link is empty";
            return false;
        }
        foreach (var c in url)
        {
            if (c <= ' ' || c == '\u007F')
            {
                reason = "the link holds a space or a control character";
                return false;
            }
        }
        // A scheme is a letter, then letters, digits, '+', '-' or '.', then ':'. Starting with a letter also
        // means the opener can never take the link for one of its options.
        var colon = url.IndexOf(':');
        if (colon <= 0 || !char.IsAsciiLetter(url[0]))
        {
            reason = "the link has no scheme";
            return false;
        }
        for (var i = 1; i < colon; i++)
        {
            var c = url[i];
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('+' or '-' or '.'))
            {
                reason = "the link has no scheme";
                return false;
            }
        }
        var scheme = url[..colon];
        if (RefusedSchemes.Contains(scheme))
        {
            reason = $"links of the scheme '{scheme}' are not opened";
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>Hands the link to the desktop; false (and a log line) when it could not be handed on.</summary>
    public bool Open(string? url)
    {
        try
        {
            if (!CanOpen(url, out var reason))
                return Fail(url, reason);
            var program = processes.Find(Program);
            if (program == null)
                return Fail(url, $"{Program} was not found on PATH");
            if (!processes.TryStart(program, [url!], out var failure))
                return Fail(url, failure);
            log.Line($"Opening link {url}");
            return true;
        }
        catch (Exception error)
        {
            return Fail(url, $"{error.GetType().Name}: {error.Message}");
        }
    }

    private bool Fail(string? url, string reason)
    {
        log.Line($"Cannot open link {LogText.OneLine(url ?? "(none)")}: {reason}");
        return false;
    }
}
