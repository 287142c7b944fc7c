namespace Ostravel.UI.MenuTabs;

/// <summary>Where a menu tab stands, as the menu tells it.</summary>
public enum MenuTabState
{
    /// <summary>Inactive, not on screen.</summary>
    Hidden,

    /// <summary>Fading in.</summary>
    Opening,

    /// <summary>Fully faded in.</summary>
    Shown,

    /// <summary>Fading out; it goes once the fade ends.</summary>
    Closing,

    /// <summary>On screen at a partial opacity: an opposite request stopped its fade half way.</summary>
    Stranded,
}
