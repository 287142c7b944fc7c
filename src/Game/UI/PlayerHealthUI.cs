/*
 * Shows the reserve-ball count from GameStatus as a label and signals each drop. The two
 * collaborators are looked up lazily: OnCreate only wraps the lookups, and OnFirstFrame forces
 * them. After that each late frame compares the count with the previous frame's, beats if it fell,
 * and rewrites the label only when needed.
 */
using Ostravel.Core;
using Ostravel.Engine;
using Utils;

namespace Ostravel.UI;

/// <summary>
/// The reserve-ball counter ("x3"): follows the count every frame and beats, with its animation and sound,
/// whenever the count drops.
/// </summary>
public sealed class PlayerHealthUI : Component
{
    public const string HEARTBEAT_TRIGGER = "heartbeat";

    // Config
    public AudioClip? heartbeatSFX;

    // References
    public TextLabel healthText = null!;

    private AnimationController myAnimator = null!;
    private LazyValue<AudioManager> audioManager = null!;
    private LazyValue<GameStatus> gameStatus = null!;
    /// <summary>
    /// Starts at 0, so the first count read, unless negative, is no drop and causes no beat.
    /// </summary>
    private int previousHealth;
    private int currentHealth;

    private string? shownText;
    private int shownHealth;

    protected override void OnCreate()
    {
        myAnimator = GetComponent<AnimationController>()!;
        audioManager = new LazyValue<AudioManager>(GetAudioManagerLazyValue);
        gameStatus = new LazyValue<GameStatus>(GetGameStatusLazyValue);
    }

    protected override void OnFirstFrame()
    {
        audioManager.ForceInit();
        gameStatus.ForceInit();
    }

    protected override void OnLateFrame() => ProcessHealthChangesUI();

    private void ProcessHealthChangesUI()
    {
        currentHealth = gameStatus.value.CurrentAmountOfReserveBalls;
        // A fall from 3 to 1 within one frame beats once, not twice; a rise only changes the text.
        if (currentHealth < previousHealth)
        {
            myAnimator.SetTrigger(HEARTBEAT_TRIGGER);
            audioManager.value.PlayUISFX(heartbeatSFX);
        }
        // Building the string allocates, so it is skipped while the count stands. The null test
        // forces the first write even for a count of 0, and the reference test restores the text
        // if something else replaced it.
        if (shownText == null || shownHealth != currentHealth || !ReferenceEquals(healthText.Text, shownText))
        {
            shownText = "x" + currentHealth.ToString(System.Globalization.CultureInfo.InvariantCulture);
            shownHealth = currentHealth;
            healthText.Text = shownText;
        }
        // Must come after the comparison above, or no drop would ever be seen.
        previousHealth = currentHealth;
    }

    private AudioManager GetAudioManagerLazyValue() => FindFirst<AudioManager>()!;

    private GameStatus GetGameStatusLazyValue() => FindFirst<GameStatus>()!;
}
