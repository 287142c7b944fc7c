namespace Ostravel.Engine.Raylib;

/// <summary>
/// Watches the window's focus and minimised state and says when the game went to the background or came
/// back, once per change, as a phone would pause and resume an app. The game starts in front.
/// </summary>
public sealed class ApplicationStateTracker
{
    public bool InBackground { get; private set; }

    public ApplicationTransition Update(bool focused, bool minimised)
    {
        var background = minimised || !focused;
        if (background == InBackground)
            return ApplicationTransition.None;
        InBackground = background;
        return background ? ApplicationTransition.ToBackground : ApplicationTransition.ToForeground;
    }

    /// <summary>Sends the application hooks a transition stands for, in the order a phone sends them.</summary>
    public static void Send(Runtime runtime, ApplicationTransition transition)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        switch (transition)
        {
            case ApplicationTransition.ToBackground:
                runtime.SendApplicationFocus(false);
                runtime.SendApplicationPause(true);
                break;
            case ApplicationTransition.ToForeground:
                runtime.SendApplicationPause(false);
                runtime.SendApplicationFocus(true);
                break;
        }
    }
}
