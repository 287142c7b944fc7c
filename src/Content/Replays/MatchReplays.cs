using System.Security.Cryptography;
using Ostravel.Core;
using Ostravel.Engine;

namespace Ostravel.Content;

/// <summary>
/// What a replay of the gameplay scene carries besides its frames, and the checks before one plays: the wave files
/// it was played with (by a fingerprint of their names and bytes), the files the run started from (the
/// preferences and a saved match), and the settings of the run that change play, under the names below. A replay
/// of other waves, of another version, or with a setting or file this game does not know is refused in one line.
/// </summary>
public static class MatchReplays
{
    public const string WavesSetting = "waves";

    /// <summary>"1" when the demo player played.</summary>
    public const string DemoSetting = "demo";

    public const string DemoBallsSetting = "demo-balls";

    public const string DemoAimFromSetting = "demo-aim-from";

    /// <summary>"direct" when the run started the match itself after the first frame, as a headless run does.</summary>
    public const string StartSetting = "start";

    public const string DirectStart = "direct";

    /// <summary>A screen opened over the match for a picture (<c>--screen</c>).</summary>
    public const string ScreenSetting = "screen";

    public const string PreferencesFile = "preferences";

    public const string SaveFile = "save";

    private static readonly HashSet<string> KnownSettings =
        [WavesSetting, DemoSetting, DemoBallsSetting, DemoAimFromSetting, StartSetting, ScreenSetting];

    private static readonly HashSet<string> KnownFiles = [PreferencesFile, SaveFile];

    /// <summary>
    /// Keeps in the runtime's recording what this run starts from: the waves' fingerprint and the preference and save
    /// files as they are now. Call it once the options are applied and before the scene loads.
    /// </summary>
    public static void RecordStart(Runtime runtime, string? wavesFolder = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var recorder = runtime.Recorder;
        recorder.SetSetting(WavesSetting, WavesFingerprint(wavesFolder ?? GameplayScene.DefaultWavesFolder));
        Attach(recorder, PreferencesFile, runtime.ConfigFilePath(PreferenceStore.FileName));
        Attach(recorder, SaveFile, SavePath(runtime));
    }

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
        if (replay.Settings.TryGetValue(DemoBallsSetting, out var balls) && !int.TryParse(balls, out _))
            return $"its setting \"{DemoBallsSetting}\" is not a number";
        if (replay.Settings.TryGetValue(DemoAimFromSetting, out var aim) && !int.TryParse(aim, out _))
            return $"its setting \"{DemoAimFromSetting}\" is not a number";
        if (replay.Settings.TryGetValue(ScreenSetting, out var screen) && !ScreenShowcase.Names.Contains(screen))
            return $"its setting \"{ScreenSetting}\" names no screen";
        return null;
    }

    /// <summary>Puts the files the recorded run started from into the runtime's (empty) data directory.</summary>
    public static void RestoreStart(Runtime runtime, Replay replay)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(replay);
        if (replay.Files.TryGetValue(PreferencesFile, out var preferences))
            AtomicFile.WriteAllBytes(runtime.ConfigFilePath(PreferenceStore.FileName), preferences);
        if (replay.Files.TryGetValue(SaveFile, out var save))
            AtomicFile.WriteAllBytes(SavePath(runtime), save);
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
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var file in files)
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetFileName(file) + "\n"));
            hash.AppendData(File.ReadAllBytes(file));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..32];
    }

    private static string SavePath(Runtime runtime) => runtime.DataFilePath(SavingWrapper.DEFAULT_SAVEFILE_NAME + ".sav");

    private static void Attach(ReplayRecorder recorder, string name, string path)
    {
        try
        {
            if (AtomicFile.TryReadAllBytes(path, 16L * 1024 * 1024, out var bytes))
                recorder.AttachFile(name, bytes);
        }
        catch (Exception error) when (error is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // Larger than the game reads or out of reach: the replay starts without it.
        }
    }
}
