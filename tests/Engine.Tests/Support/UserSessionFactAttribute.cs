namespace Ostravel.Engine.Tests.Support;

/// <summary>A test that needs a systemd user session to run timers in: it skips itself, saying why, without one.</summary>
public sealed class UserSessionFactAttribute : FactAttribute
{
    public UserSessionFactAttribute()
    {
        if (SystemdReminderTimers.UnitDirectoryOfSession(Environment.GetEnvironmentVariable, new SystemProcessStarter(new Log()), out var why) == null)
            Skip = $"No systemd user session to run timers in ({why}): a real reminder timer cannot be listed here.";
    }
}
