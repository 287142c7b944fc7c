namespace Ostravel.Content.Screens;

/// <summary>What a button does, as its look tells the player: one primary action a screen, quiet ways back, and a warning on anything that deletes.</summary>
public enum ButtonKind
{
    /// <summary>The action the screen is for: accent blue, filled.</summary>
    Primary,

    /// <summary>"No", "skip", "back", "later" and every other way aside: quiet grey, filled.</summary>
    Secondary,

    /// <summary>Anything that deletes: a red outline.</summary>
    Destructive,
}
