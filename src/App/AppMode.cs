namespace Ostravel.App;

/// <summary>What a run of the app does.</summary>
public enum AppMode
{
    /// <summary>The desktop window on the gameplay scene.</summary>
    Window,

    /// <summary>A match on the headless host, ending with one summary line.</summary>
    Headless,

    /// <summary>Writes a wave file with every setting at its default.</summary>
    NewWaveConfig,

    /// <summary>Puts the game in the desktop's menu (a desktop entry and the icon under the XDG data home).</summary>
    Install,

    /// <summary>Takes the game out of the desktop's menu again.</summary>
    Uninstall,

    /// <summary>Shows one scheduled reminder on the desktop (what its systemd timer runs while the game is closed).</summary>
    ShowReminder,

    /// <summary>Prints the version and the commit the build was made from.</summary>
    Version,
}
