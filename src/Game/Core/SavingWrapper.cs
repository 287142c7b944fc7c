using Ostravel.Engine;
using Ostravel.Saving;

namespace Ostravel.Core;

/// <summary>
/// The one place the game goes to for anything that outlives a run: the running match's save file (written when
/// the application is paused or closed during a match, read back on start-up, deleted when the match can no
/// longer be continued) and four small values in the preference store.
/// </summary>
public sealed class SavingWrapper : Component
{
    public const string DEFAULT_SAVEFILE_NAME = "save0001";
    public const string GAME_VERSION_KEY = "GameVersion";
    public const string HIGHEST_SCORE_KEY = "Highestscore";
    public const string TUTORIAL_SHOW_KEY = "Tutorial";
    public const string MASTER_VOLUME_KEY = "Master Volume";

    /// <summary>If true, then savegame will be deleted if the game's current version is different than previously saved game version.</summary>
    public bool shouldProcessVersionDifference;

    private SavingSystem savingSystem = null!;

    protected override void OnCreate() => savingSystem = GetComponent<SavingSystem>()!;

    protected override void OnFirstFrame()
    {
        if (shouldProcessVersionDifference)
            ProcessVersionDifference();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && IsMatchRunning())
            Save();
    }

    protected override void OnApplicationQuit()
    {
        if (IsMatchRunning())
            Save();
    }

    /// <summary>Saves the match; false (the log has said why) when the disk refused it.</summary>
    public bool Save()
    {
        if (!savingSystem.Save(DEFAULT_SAVEFILE_NAME))
            return false;
        Log.Line($"You have saved your game to {DEFAULT_SAVEFILE_NAME} file.");
        return true;
    }

    public void Load()
    {
        savingSystem.Load(DEFAULT_SAVEFILE_NAME);
        Log.Line($"You have loaded your game from {DEFAULT_SAVEFILE_NAME} file.");
    }

    public void DeleteSaveFile()
    {
        savingSystem.Delete(DEFAULT_SAVEFILE_NAME);
        Log.Line($"You have deleted your savegame: {DEFAULT_SAVEFILE_NAME}.");
    }

    public void DeletePlayerPrefsSaves()
    {
        Runtime.Preferences.DeleteAll();
        Log.Line("You have deleted all playerprefs saves.");
    }

    public void DeleteTutorailShownSave()
    {
        Runtime.Preferences.DeleteKey(TUTORIAL_SHOW_KEY);
        Log.Line("You have deleted tutorial shown save.");
    }

    public void SaveTutorialAlreadyShown() => Runtime.Preferences.SetInt(TUTORIAL_SHOW_KEY, 1);

    /// <summary>Only the key's presence counts, whatever it holds.</summary>
    public bool LoadTutorialAlreadyShown() => Runtime.Preferences.HasKey(TUTORIAL_SHOW_KEY);

    /// <summary>Keeps the score as the best unless a higher one is stored by the time it is written.</summary>
    public void SaveHighestScore(int score) => Runtime.Preferences.RaiseInt(HIGHEST_SCORE_KEY, score);

    /// <summary>The stored high score; a score is never below 0, so a stored one below it (a damaged file) reads as 0.</summary>
    public int LoadHighestScore() => Math.Max(0, Runtime.Preferences.GetInt(HIGHEST_SCORE_KEY, 0));

    public void SaveMasterVolume(float targetVolume) => Runtime.Preferences.SetFloat(MASTER_VOLUME_KEY, targetVolume);

    /// <summary>
    /// The stored master volume in decibels, or the default setting converted to decibels. The slider stores
    /// silence (-80 dB) to full (0 dB): a stored value beyond them comes from a damaged file and reads as the
    /// nearer one, and one that is no number at all (NaN, or not a float) as the default.
    /// </summary>
    public float LoadMasterVolume()
    {
        var preferences = Runtime.Preferences;
        var stored = preferences.GetFloat(MASTER_VOLUME_KEY, float.NaN);
        if (!float.IsNaN(stored))
            return Math.Clamp(stored, AudioMixer.SilenceDecibels, 0f);
        var settings = FindFirst<GameSettings>();
        var normalised = settings?.DefaultMasterVolume ?? 0.8f;
        return 20f * MathF.Log10(Math.Clamp(normalised, 0.0001f, 1f));
    }

    private bool IsMatchRunning()
    {
        var gameStatus = FindFirst<GameStatus>();
        // A restart under way has given the match up: saving it now would bring it back after the reload.
        if (FindFirst<SceneChanger>() is { IsReloading: true })
            return false;
        return gameStatus != null && gameStatus.IsGameStarted && !gameStatus.IsGameOver;
    }

    private void ProcessVersionDifference()
    {
        var preferences = Runtime.Preferences;
        var current = Runtime.Application.Version;
        var saved = preferences.GetString(GAME_VERSION_KEY, "");
        Log.Line("Current game version = " + current);
        Log.Line("Saved game version = " + saved);
        if (saved.Length == 0)
        {
            preferences.SetString(GAME_VERSION_KEY, current);
            return;
        }
        if (string.Equals(saved, current, StringComparison.Ordinal))
            return;
        preferences.SetString(GAME_VERSION_KEY, current);
        DeleteSaveFile();
        FindFirst<SceneChanger>()?.ReloadSceneInstantly();
    }
}
