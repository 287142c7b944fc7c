/*
 * Nests a state under one made-up entity, writes that as save text and returns what parsing the
 * text yields.
 */
using Ostravel.Saving;

namespace Ostravel.Game.Tests.Fixtures;

/// <summary>Sends one component's state through the save file's text and back.</summary>
public static class SaveRoundTrip
{
    public static object Through(string componentTypeName, object state, out string text)
    {
        var file = new Dictionary<string, object>
        {
            ["entity"] = new Dictionary<string, object> { [componentTypeName] = state },
        };
        text = SaveFileFormat.Write(file);
        var back = SaveFileFormat.Read(text);
        // The cast throws unless the reader rebuilds nested maps as this dictionary type.
        return ((Dictionary<string, object>)back["entity"])[componentTypeName];
    }
}
