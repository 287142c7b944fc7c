using System.Globalization;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Saving;

namespace Ostravel.Content;

/// <summary>
/// What a replay of the gameplay scene carries besides its frames, and the checks before one plays: the wave files
/// it was played with (by a fingerprint of their names and bytes), the files the run started from (the
/// preferences and a saved match), and the settings of the run that change play, under the names below. A replay
/// of other waves, of another version, or with a setting or file this game does not know is refused in one line.
/// A replay of one match after a restart starts at that match's scene load: it carries the files as they were then
/// and what lived on across the load (the scene changer mid-reload, the demo player), and brings those back before
/// its scene loads.
/// </summary>
public static class MatchReplays
{
    public const string WavesSetting = "waves";

    /// <summary>"1" when the demo player played.</summary>
    public const string DemoSetting = "demo";

    public const string DemoBallsSetting = "demo-balls";

    public const string DemoAimFromSetting = "demo-aim-from";

    /// <summary>Who played the demo when it was not the built-in player: a person's model by name, and its seed.</summary>
    public const string DemoPlayerSetting = "demo-player";

    public const string DemoPlayerSeedSetting = "demo-player-seed";

    /// <summary>"direct" when the run started the match itself after the first frame, as a headless run does.</summary>
    public const string StartSetting = "start";

    public const string DirectStart = "direct";

    /// <summary>A screen opened over the match for a picture (<c>--screen</c>).</summary>
    public const string ScreenSetting = "screen";

    /// <summary>
    /// The scene changer kept across the load of a replay that starts mid-run: "reloading" or "still", its overlay's
    /// opacity as the bits of a float in hex, and 1 or 0 for whether the overlay takes taps.
    /// </summary>
    public const string SceneChangerSetting = "scene-changer";

    /// <summary>The demo player kept across the load of a replay that starts mid-run (see <see cref="DemoPilot.CarriedState"/>).</summary>
    public const string DemoPilotSetting = "demo-pilot";

    public const string PreferencesFile = "preferences";

    public const string SaveFile = "save";

    private static readonly HashSet<string> KnownSettings =
        [WavesSetting, DemoSetting, DemoBallsSetting, DemoAimFromSetting, DemoPlayerSetting, DemoPlayerSeedSetting, StartSetting, ScreenSetting, SceneChangerSetting, DemoPilotSetting,
        ReplayLibrary.SavedSetting];

    private static readonly HashSet<string> KnownFiles = [PreferencesFile, SaveFile];

    /// <summary>
    /// Keeps in the runtime's recording what this run starts from: the waves' fingerprint and the preference and save
    /// files as they are now; and at every later scene load what a replay of the match from there needs. Call it once
    /// the options are applied and before the scene loads.
    /// </summary>
    public static void RecordStart(Runtime runtime, string? wavesFolder = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var recorder = runtime.Recorder;
        recorder.SetSetting(WavesSetting, WavesFingerprint(wavesFolder ?? GameplayScene.DefaultWavesFolder));
        Attach(PreferencesFile, runtime.ConfigFilePath(PreferenceStore.FileName), recorder.AttachFile);
        Attach(SaveFile, SavePath(runtime), recorder.AttachFile);
        recorder.StartPointTaken = point => KeepAtStartPoint(runtime, point);
    }

    /// <summary>True when the replay brings its own demo player, kept from the match before its start.</summary>
    public static bool CarriesDemoPilot(Replay replay) => replay.StartsMidRun && replay.Settings.ContainsKey(DemoPilotSetting);

    // A later scene load: the match after it starts from the files as they are now and from what outlives the load.
    // The first match's own start (straight into play, a screen opened for a picture) is not this one's.
    private static void KeepAtStartPoint(Runtime runtime, ReplayStartPoint point)
    {
        if (point.IsRunStart)
            return;
        point.LeaveOut(StartSetting);
        point.LeaveOut(ScreenSetting);
        Attach(PreferencesFile, runtime.ConfigFilePath(PreferenceStore.FileName), point.AttachFile);
        Attach(SaveFile, SavePath(runtime), point.AttachFile);
        // The old scene is gone: what is left lives across loads.
        if (runtime.FindFirst<SceneChanger>() is { } changer)
        {
            var overlay = changer.sceneOverlay;
            point.SetSetting(SceneChangerSetting, string.Create(CultureInfo.InvariantCulture,
                $"{(changer.IsReloading ? Reloading : Still)} {BitConverter.SingleToUInt32Bits(overlay.Color.A):x8} {(overlay.RaycastTarget ? 1 : 0)}"));
        }
        if (runtime.FindFirst<DemoPilot>() is { } pilot)
            point.SetSetting(DemoPilotSetting, pilot.CarriedState);
    }

    private const string Reloading = "reloading";
    private const string Still = "still";

    /// <summary>
    /// Why this game cannot play the replay as it was played, in a few words, or null when it can: another version,
    /// other wave files, or something in it this game does not know.
    /// </summary>
    public static string? Problem(Replay replay, string version, string? wavesFolder = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (replay.Version != version)
            return $"it was recorded by version {replay.Version} of the game; this is version {version}";
        foreach (var name in replay.Settings.Keys)
        {
            if (!KnownSettings.Contains(name))
                return $"it has a setting \"{name}\" this game does not know";
        }
        foreach (var name in replay.Files.Keys)
        {
            if (!KnownFiles.Contains(name))
                return $"it carries a file \"{name}\" this game does not know";
        }
        if (!replay.Settings.TryGetValue(WavesSetting, out var waves))
            return "it does not say which waves it was played with";
        string fingerprint;
        try
        {
            fingerprint = WavesFingerprint(wavesFolder ?? GameplayScene.DefaultWavesFolder);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return "the wave files cannot be read (" + error.Message + ")";
        }
        if (waves != fingerprint)
            return "it was played with other wave files than these";
        return SettingProblem(replay.Settings) ?? CarriedFileProblem(replay.Files);
    }

    // Each setting within what the command line lets a run be started with: a replay can bring nothing a player
    // could not have asked for (a demo of two thousand million balls grows until the memory runs out).
    private static string? SettingProblem(IReadOnlyDictionary<string, string> settings)
    {
        if (settings.TryGetValue(DemoSetting, out var demo) && demo != "1")
            return $"its setting \"{DemoSetting}\" is \"{demo}\", not 1";
        if (settings.TryGetValue(StartSetting, out var start) && start != DirectStart)
            return $"its setting \"{StartSetting}\" is \"{start}\", not {DirectStart}";
        if (settings.TryGetValue(DemoBallsSetting, out var balls) && !IsCount(balls, 0, SaveLimits.MostDemoBalls))
            return $"its setting \"{DemoBallsSetting}\" is \"{balls}\"; --balls takes a number from 0 to {SaveLimits.MostDemoBalls}, the most the game plays";
        if (settings.TryGetValue(DemoAimFromSetting, out var aim) && !IsCount(aim, -1, Replay.MostFrames))
            return $"its setting \"{DemoAimFromSetting}\" is \"{aim}\", not a frame from -1 (never) to {Replay.MostFrames}";
        if (settings.TryGetValue(DemoPlayerSetting, out var player) && PlayerModel.Named(player) == null)
            return $"its setting \"{DemoPlayerSetting}\" names no player";
        if (settings.TryGetValue(DemoPlayerSeedSetting, out var playerSeed) && !IsCount(playerSeed, int.MinValue, int.MaxValue))
            return $"its setting \"{DemoPlayerSeedSetting}\" is \"{playerSeed}\", not a whole number";
        if (settings.TryGetValue(ScreenSetting, out var screen) && !ScreenShowcase.Names.Contains(screen))
            return $"its setting \"{ScreenSetting}\" names no screen";
        if (settings.TryGetValue(SceneChangerSetting, out var changer) && ParseSceneChanger(changer) == null)
            return $"its setting \"{SceneChangerSetting}\" is not a scene changer's state";
        if (settings.TryGetValue(DemoPilotSetting, out var pilot) && !IsBoundedPilot(pilot))
            return $"its setting \"{DemoPilotSetting}\" is not a demo player's state";
        return null;
    }

    // The demo player's state as it carries it: its frame, side, balls made, matches, balls to keep and aiming frame.
    // The balls it keeps are --balls again; its counters stay below what a day of frames reaches.
    private static bool IsBoundedPilot(string state)
    {
        if (!DemoPilot.IsCarriedState(state))
            return false;
        var parts = state.Split(' ');
        return IsCount(parts[0], 0, Replay.MostFrames) && IsCount(parts[2], 0, SaveLimits.MostCount) && IsCount(parts[3], 0, Replay.MostFrames)
            && IsCount(parts[4], 0, SaveLimits.MostDemoBalls) && IsCount(parts[5], -1, Replay.MostFrames);
    }

    // The files at no more than the game reads of each: a save or preferences any larger would never have been loaded.
    private static string? CarriedFileProblem(IReadOnlyDictionary<string, byte[]> files)
    {
        if (files.TryGetValue(PreferencesFile, out var preferences) && preferences.Length > PreferenceStore.MostFileBytes)
            return $"the preferences it carries hold {preferences.Length} bytes, more than the {PreferenceStore.MostFileBytes} the game reads";
        if (files.TryGetValue(SaveFile, out var save) && save.Length > StateFile.MostFileBytes)
            return $"the save it carries holds {save.Length} bytes, more than the {StateFile.MostFileBytes} the game reads";
        return null;
    }

    // A whole number written as the game writes one (digits, a minus sign for a negative), within the range.
    private static bool IsCount(string text, int least, int most)
    {
        var style = least < 0 ? NumberStyles.AllowLeadingSign : NumberStyles.None;
        return int.TryParse(text, style, CultureInfo.InvariantCulture, out var value) && value >= least && value <= most;
    }

    /// <summary>
    /// What a replay's play must stay within, for <see cref="ReplayPlayer.Bounds"/>: no more balls in play than a save
    /// of a match can hold. A replay that plays differently from its recording (frames of other lengths, a damaged
    /// file that still reads) can multiply balls far past anything the recorded run had; it is stopped there.
    /// </summary>
    public static Func<Runtime, string?> PlayBounds()
    {
        GameStatus? status = null;
        return runtime =>
        {
            if (status == null || status.IsDestroyed)
                status = runtime.FindFirst<GameStatus>();
            if (status == null || status.AmountOfBallsInScene <= SaveLimits.MostItems)
                return null;
            return $"it has {status.AmountOfBallsInScene} balls in play, more than the {SaveLimits.MostItems} a save of a match holds: "
                + "it no longer plays as it was recorded";
        };
    }

    /// <summary>
    /// Puts the files the recorded run started from into the runtime's (empty) data directory, and for a replay that
    /// starts mid-run brings back what lived on across its scene load. After the replay's player is made, before the
    /// scene loads; with <see cref="CarriesDemoPilot"/> the demo player comes from here, not from the caller.
    /// </summary>
    public static void RestoreStart(Runtime runtime, Replay replay)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(replay);
        if (replay.Files.TryGetValue(PreferencesFile, out var preferences))
            AtomicFile.WriteAllBytes(runtime.ConfigFilePath(PreferenceStore.FileName), preferences);
        if (replay.Files.TryGetValue(SaveFile, out var save))
            AtomicFile.WriteAllBytes(SavePath(runtime), save);
        if (replay.StartsMidRun)
            BringBackKept(runtime, replay);
    }

    // Made in the order the recorded run made them and kept in the order it kept them, before the scene: the hooks and
    // routines of the new scene then run after theirs, as they did.
    private static void BringBackKept(Runtime runtime, Replay replay)
    {
        SceneChanger? changer = null;
        (bool Reloading, float Alpha, bool TakesTaps)? changerState = null;
        if (replay.Settings.TryGetValue(SceneChangerSetting, out var changerText))
        {
            changerState = ParseSceneChanger(changerText);
            changer = GameplayScene.AddSceneChanger(runtime.Scenes.ActiveScene);
        }
        if (CarriesDemoPilot(replay))
        {
            var pilotObject = runtime.CreateObject("Demo Pilot");
            pilotObject.AddComponent<DemoPilot>().CarryIn(replay.Settings[DemoPilotSetting]);
            runtime.Scenes.KeepAcrossLoads(pilotObject);
        }
        if (changer != null && changerState is { } state)
        {
            runtime.Scenes.KeepAcrossLoads(changer.SceneObject);
            var overlay = changer.sceneOverlay;
            if (state.Reloading)
            {
                changer.ContinueReload(state.Alpha);
            }
            else
            {
                overlay.Color = overlay.Color.WithAlpha(state.Alpha);
                overlay.RaycastTarget = state.TakesTaps;
            }
        }
    }

    private static (bool Reloading, float Alpha, bool TakesTaps)? ParseSceneChanger(string text)
    {
        var parts = text.Split(' ');
        if (parts.Length != 3 || parts[0] is not (Reloading or Still) || parts[2] is not ("0" or "1")
            || !uint.TryParse(parts[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
        {
            return null;
        }
        // Fades step past their ends: an overlay faded out stands a little below nothing.
        var alpha = BitConverter.UInt32BitsToSingle(bits);
        if (!(alpha is >= -1f and <= 2f))
            return null;
        return (parts[0] == Reloading, alpha, parts[2] == "1");
    }

    /// <summary>
    /// A fingerprint of the wave files a match plays: their names and their bytes.
    /// </summary>
    public static string WavesFingerprint(string folder)
    {
        if (!Directory.Exists(folder))
            return "none";
        var files = Directory.GetFiles(folder, "*" + Ostravel.GameManagement.WaveConfigFile.Extension);
        Array.Sort(files, StringComparer.Ordinal);
        var hash = new Sha256();
        foreach (var file in files)
        {
            hash.Append(System.Text.Encoding.UTF8.GetBytes(Path.GetFileName(file) + "\n"));
            hash.Append(File.ReadAllBytes(file));
        }
        return Convert.ToHexStringLower(hash.HashAndReset())[..32];
    }

    private static string SavePath(Runtime runtime) => runtime.DataFilePath(SavingWrapper.DEFAULT_SAVEFILE_NAME + ".sav");

    private static void Attach(string name, string path, Action<string, byte[]> attach)
    {
        // No more than the game itself reads of the file: a replay carrying more could not be played.
        Attach(name, path, name == PreferencesFile ? PreferenceStore.MostFileBytes : StateFile.MostFileBytes, attach);
    }

    private static void Attach(string name, string path, int mostBytes, Action<string, byte[]> attach)
    {
        try
        {
            if (AtomicFile.TryReadAllBytes(path, mostBytes, out var bytes))
                attach(name, bytes);
        }
        catch (Exception error) when (error is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // Larger than the game reads or out of reach: the replay starts without it.
        }
    }
}
