/*
 * Runs a private dbus-daemon and answers Notify calls on it, so desktop notifications can be
 * tested without a desktop. TryStart launches the daemon, waits for the address it prints and
 * hands both to the constructor, which connects and claims the notification service's name.
 * Clients connect to Address, HandleMethodAsync queues what they send, and the test reads
 * Notifications. Dispose closes the connection, ends the daemon and then deletes the folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Ostravel.Engine.Tests.Support;

/// <summary>
/// A private D-Bus session bus (dbus-daemon) with a stand-in for the desktop's notification service on it that
/// keeps what it is asked to show. <see cref="TryStart"/> is null, after saying why, where dbus-daemon is missing.
/// </summary>
public sealed class SessionBus : IDisposable, IPathMethodHandler
{
    public readonly record struct Shown(string Application, string Summary, string Body);

    private readonly Process daemon;
    private readonly DBusConnection service;
    private readonly TemporaryDirectory folder;

    /// <summary>
    /// Takes over the daemon and the folder; Dispose releases both.
    /// </summary>
    private SessionBus(Process daemon, string address, TemporaryDirectory folder)
    {
        this.daemon = daemon;
        this.folder = folder;
        Address = address;
        service = new DBusConnection(address);
        service.ConnectAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        // The handler is registered before the name is requested, so a client that finds the name
        // also finds someone answering.
        service.AddMethodHandler(this);
        service.RequestNameAsync(DesktopNotificationPresenter.Service).Wait(TimeSpan.FromSeconds(10));
    }

    public string Address { get; }

    /// <summary>
    /// A concurrent queue, because the connection adds to it while the test may be reading.
    /// </summary>
    public ConcurrentQueue<Shown> Notifications { get; } = new();

    public string Path => "/org/freedesktop/Notifications";

    public bool HandlesChildPaths => false;

    public static SessionBus? TryStart()
    {
        var program = ProgramPath.Find("dbus-daemon");
        if (program == null)
        {
            Console.WriteLine("dbus-daemon is not installed: the desktop notification test is skipped.");
            return null;
        }
        var folder = new TemporaryDirectory();
        // The socket lies in this bus's own folder, so buses running side by side do not clash.
        var address = "unix:path=" + folder.File("bus");
        // With --nofork the started process is the daemon itself, which lets Dispose kill it and
        // wait for it. --print-address=1 writes the address to standard output.
        var start = new ProcessStartInfo(program, ["--session", "--nofork", "--nopidfile", "--address=" + address, "--print-address=1"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        var daemon = Process.Start(start)!;
        // Blocks until the daemon prints its address, which also shows that it is listening. The
        // result is null if it exits without printing.
        var printed = daemon.StandardOutput.ReadLine();
        if (string.IsNullOrEmpty(printed))
        {
            daemon.Kill();
            folder.Dispose();
            Console.WriteLine("dbus-daemon did not start: the desktop notification test is skipped.");
            return null;
        }
        return new SessionBus(daemon, printed.Trim(), folder);
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.MemberAsString != "Notify")
        {
            context.ReplyUnknownMethodError();
            return default;
        }
        // Arguments must be read in the order they were sent. The two discarded values are the id
        // of a notification to replace and the icon; the actions, hints and timeout after the body
        // are left unread.
        var reader = request.GetBodyReader();
        var application = reader.ReadString();
        reader.ReadUInt32();
        reader.ReadString();
        var summary = reader.ReadString();
        var body = reader.ReadString();
        Notifications.Enqueue(new Shown(application, summary, body));
        using var writer = context.CreateReplyWriter("u");
        // The reply is the notification's id. Counting after the enqueue makes the first one 1, as
        // zero is not a valid id.
        writer.WriteUInt32((uint)Notifications.Count);
        context.Reply(writer.CreateMessage());
        return default;
    }

    public void Dispose()
    {
        service.Dispose();
        if (!daemon.HasExited)
            daemon.Kill();
        // The process has to be gone before its folder, which holds the socket, is deleted.
        daemon.WaitForExit();
        daemon.Dispose();
        folder.Dispose();
    }
}
