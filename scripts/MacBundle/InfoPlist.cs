using System.Security;
using System.Text;

namespace Ostravel.MacBundle;

/// <summary>A bundle's Info.plist: string and boolean keys in Apple's XML property list form.</summary>
public static class InfoPlist
{
    /// <summary>The file's text for the keys in the order given.</summary>
    public static string Write(IEnumerable<(string Key, object Value)> keys)
    {
        var text = new StringBuilder();
        text.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        text.Append("<!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\" \"http://www.apple.com/DTDs/PropertyList-1.0.dtd\">\n");
        text.Append("<plist version=\"1.0\">\n<dict>\n");
        foreach (var (key, value) in keys)
        {
            text.Append("  <key>").Append(SecurityElement.Escape(key)).Append("</key>\n");
            text.Append(value is bool flag ? (flag ? "  <true/>\n" : "  <false/>\n") : $"  <string>{SecurityElement.Escape(value.ToString())}</string>\n");
        }
        text.Append("</dict>\n</plist>\n");
        return text.ToString();
    }
}
