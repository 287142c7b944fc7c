using System.Collections;
using System.Text;
using Ostravel.Engine;

namespace Ostravel.Saving;

/// <summary>
/// Writes the state of every saveable entity to one file and reads it back. It knows nothing of what it
/// saves; a file that cannot be read is logged once, kept aside, and treated as no file at all.
/// </summary>
public sealed class SavingSystem : Component
{
    public const string LastSceneBuildIndexKey = "lastSceneBuildIndex";

    /// <summary>Writes the scene's state into the file; false (and a log line) when the disk refused.</summary>
    public bool Save(string saveFile)
    {
        var state = LoadFile(saveFile);
        CaptureState(state);
        return SaveFile(saveFile, state);
    }

    public void Load(string saveFile) => RestoreState(LoadFile(saveFile));

    /// <summary>Deletes the file; a missing file is no error.</summary>
    public void Delete(string saveFile)
    {
        var path = GetPathFromSaveFile(saveFile);
        // Nothing there, or no directory to look in (the log has said why it cannot save).
        if (!File.Exists(path))
            return;
        try
        {
            File.Delete(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Line($"Could not delete save file {path} ({error.Message})");
        }
    }

    /// <summary>Loads the scene the file was written in, then restores the file into it.</summary>
    public IEnumerator LoadLastScene(string saveFile)
    {
        var state = LoadFile(saveFile);
        var buildIndex = Scenes.ActiveScene.BuildIndex;
        if (state.TryGetValue(LastSceneBuildIndexKey, out var saved) && saved is int index && index >= 0 && index < Scenes.SceneCountInBuild)
            buildIndex = index;
        yield return Scenes.LoadSceneAsync(buildIndex);
        RestoreState(state);
    }

    private Dictionary<string, object> LoadFile(string saveFile)
    {
        var path = GetPathFromSaveFile(saveFile);
        if (StateFile.TryLoad(path, "Save", "a fresh match", Log, ParseAndCheck, out var state))
            return state;
        return new Dictionary<string, object>(StringComparer.Ordinal);
    }

    private bool SaveFile(string saveFile, Dictionary<string, object> state)
    {
        var path = GetPathFromSaveFile(saveFile);
        Log.Line("Saving to " + path);
        // A file the next start would set aside loses the match: the save already there stays instead.
        if (FindUnrestorable(state) is { } problem)
        {
            Log.Line($"Save file {path} not written: the match holds what no save restores ({problem}); the last save stays");
            return false;
        }
        return StateFile.TrySave(path, "Save", Log, writer => SaveFileFormat.Write(writer, state));
    }

    /// <summary>Why the state, written and read back, would not restore; null when it would.</summary>
    private static string? FindUnrestorable(Dictionary<string, object> state)
    {
        var buffer = new MemoryStream();
        using (var writer = new System.Text.Json.Utf8JsonWriter(buffer, StateFile.WriterOptions))
            SaveFileFormat.Write(writer, state);
        try
        {
            ParseAndCheck(buffer.ToArray());
            return null;
        }
        catch (Exception error) when (error is InvalidDataException or System.Text.Json.JsonException)
        {
            return error.Message;
        }
    }

    private void CaptureState(Dictionary<string, object> state)
    {
        foreach (var saveable in Runtime.FindAll<SaveableEntity>())
            state[saveable.GetUniqueIdentifier()] = saveable.CaptureState();
        state[LastSceneBuildIndexKey] = Scenes.ActiveScene.BuildIndex;
    }

    private void RestoreState(Dictionary<string, object> state)
    {
        foreach (var saveable in Runtime.FindAll<SaveableEntity>())
        {
            if (state.TryGetValue(saveable.GetUniqueIdentifier(), out var entityState))
                saveable.RestoreState(entityState);
        }
    }

    private string GetPathFromSaveFile(string saveFile) => Runtime.DataFilePath(saveFile + ".sav");

    /// <summary>
    /// Reads the file and checks, before anything is restored, that every saved component's entry is of the
    /// kind that component hands over; a file that passes restores without surprises.
    /// </summary>
    private static Dictionary<string, object> ParseAndCheck(byte[] bytes)
    {
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(AtomicFile.StripByteOrderMark(bytes));
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("not UTF-8 text");
        }
        var state = SaveFileFormat.Read(text);
        foreach (var (key, value) in state)
        {
            if (key == LastSceneBuildIndexKey)
            {
                if (value is not int)
                    throw new InvalidDataException($"\"{LastSceneBuildIndexKey}\" is not an integer");
                continue;
            }
            if (value is not Dictionary<string, object> entity)
                throw new InvalidDataException($"the entry \"{key}\" is not a map of components");
            foreach (var (component, saved) in entity)
            {
                if (!SaveRecordKinds.TryGetExpected(component, out var expected))
                    continue;
                if (!expected.Matches(saved))
                    throw new InvalidDataException($"{key}: {component} must hold {expected}");
                // The right kind of record can still hold values no match has: those would break the match restored.
                if (expected.FindProblem?.Invoke(saved) is { } problem)
                    throw new InvalidDataException($"{key}: {component}: {problem}");
            }
        }
        return state;
    }
}
