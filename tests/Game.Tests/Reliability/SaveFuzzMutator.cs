/*
 * Turns a file's bytes and a seed into damaged bytes and a text naming the damage. Mutate runs one
 * to three harms in a row, each on the bytes the last one left, and picks HarmTree, HarmText or
 * HarmBytes for each. HarmTree parses, lists the nodes with Collect and lets EditTree change them
 * in place; if that fails it falls back to HarmBytes, as HarmText falls back to HarmLines when it
 * finds no token. One Random passes through them all, so adding, removing or reordering a draw
 * changes what existing seeds produce.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Ostravel.Game.Tests.Reliability;

/// <summary>
/// Damages a JSON file the way disks, crashes and curious players do, from a seed: bit flips, truncations,
/// inserted, deleted, duplicated and swapped bytes and lines, numbers out of range, NaN and infinity, deep
/// nesting, and edits of the parsed tree that keep the file readable but change values, kinds, names and
/// records, which are the damages that get past the parser to whatever reads the values. The same seed gives
/// the same damage, and the description names every harm done.
/// </summary>
public static partial class SaveFuzzMutator
{
    /// <summary>
    /// Record equality compares Bytes by reference, so two damages made from the same seed are not
    /// equal under ==; compare the contents instead.
    /// </summary>
    public readonly record struct Damaged(byte[] Bytes, string Description);

    /// <summary>Strings the game's files use as tags and names; renaming to one of them mixes kinds up.</summary>
    private static readonly string[] KnownNames =
    [
        "int", "bool", "string", "map", "record", "records", "fields", "items", "float", "format", "version", "state",
        "GameStatusSaveRecord", "BallSaveRecord", "WaveManagerSaveRecord", "BlockSaveInfo", "PowerUpSaveInfo", "SerializableVector3",
        "System.IO.FileInfo", "System.Diagnostics.Process", "Ostravel.Core.GameStatus", "Ostravel.Scoring.ScoreSystem",
        "Ostravel.GameManagement.GameLoopManager", "Ostravel.GameManagement.WaveManager", "Ostravel.GameManagement.PerksManager",
        "Extra Ball", "Triple Ball", "PowerUps/Extra Ball", "Balls/Ball", "", " ", "x", "NaN", "Infinity", "-Infinity",
    ];

    /// <summary>Values that sit where any other value was: edges of every number type, non-numbers, wrong kinds.</summary>
    private static readonly string[] NastyValues =
    [
        "0", "-1", "1", "2", "3", "-0.0", "0.5", "-0.5", "1.5", "100", "-100",
        "2147483647", "-2147483648", "2147483648", "-2147483649", "4294967296", "9223372036854775807", "-9223372036854775808",
        "18446744073709551616", "1e9", "1e30", "-1e30", "3.4028235e38", "-3.4028235e38", "3.5e38", "1e39", "-1e39", "1e308", "-1e308",
        "1e-45", "1e-46", "1.401298E-45", "123456789012345678901234567890",
        "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "\"\"", "\"0\"", "\"1\"", "\"true\"", "\"x\"", "\"null\"",
        "true", "false", "null", "[]", "{}", "[0]", "[1, 2, 3]", "[-1, 7, 2147483647]", "[\"NaN\"]", "[{}]", "[null]",
        "{\"int\": 1}", "{\"int\": -1}", "{\"int\": 2147483647}", "{\"bool\": true}", "{\"string\": \"x\"}", "{\"map\": {}}",
        "{\"x\": 0, \"y\": 0, \"z\": 0}", "{\"x\": \"NaN\", \"y\": \"Infinity\", \"z\": 0}", "{\"x\": 1e30, \"y\": -1e30, \"z\": 1e30}",
        "{\"record\": \"BallSaveRecord\", \"fields\": {}}", "{\"records\": \"BlockSaveInfo\", \"items\": []}",
        "{\"records\": \"BlockSaveInfo\", \"items\": [{}]}", "{\"record\": \"SerializableVector3\", \"fields\": {\"x\": 0, \"y\": 0, \"z\": 0}}",
    ];

    /// <summary>Number texts that no tree can hold but a file can: past every range, or not JSON at all.</summary>
    private static readonly string[] NumberTexts =
    [
        "1e400", "-1e400", "1e-400", "-0", "00", "007", "1.", ".5", "+1", "0x10", "NaN", "Infinity", "-Infinity", "1e", "--1",
        "2147483648", "-2147483649", "99999999999999999999999999999999", "3.4028236e38", "1E+39", "0.0000000000000000000000000000000000000000000001",
    ];

    /// <summary>
    /// Drawn from evenly by the insert and replace cases of HarmBytes, so a byte listed twice would
    /// come up twice as often.
    /// </summary>
    private static readonly byte[] TokenBytes =
        "{}[]\",:\\0123456789-+eE. \n\t"u8.ToArray().Concat(new byte[] { 0x00, 0x7F, 0x80, 0xBF, 0xC0, 0xC3, 0xE2, 0xEF, 0xBB, 0xF0, 0xF5, 0xFF }).ToArray();

    /// <summary>
    /// Indented output gives HarmLines separate lines to work on in a later round; Compact leaves
    /// it a single line.
    /// </summary>
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonSerializerOptions Compact = new() { WriteIndented = false };

    /// <summary>One damage of <paramref name="original"/>: one to three harms, most of them to the parsed tree.</summary>
    public static Damaged Mutate(byte[] original, int seed)
    {
        var random = new Random(seed);
        // The caller's array is shared here, not copied, so a harm must build or clone its result
        // and never write into the array it was given.
        var bytes = original;
        var harms = new List<string>();
        // Draws 0 to 6 give one harm, 7 and 8 give two, and 9 gives three.
        var count = random.Next(10) switch { < 7 => 1, < 9 => 2, _ => 3 };
        for (var i = 0; i < count; i++)
        {
            // Out of 100, 55 rolls go to the tree, 15 to the text and 30 to the bytes; the bytes
            // get more than that in practice, because HarmTree ends there when it fails.
            var roll = random.Next(100);
            string harm;
            if (roll < 55)
                (bytes, harm) = HarmTree(bytes, random);
            else if (roll < 70)
                (bytes, harm) = HarmText(bytes, random);
            else
                (bytes, harm) = HarmBytes(bytes, random);
            harms.Add(harm);
        }
        return new Damaged(bytes, string.Join("; ", harms));
    }

    // ---- bytes ---------------------------------------------------------------------------------

    private static (byte[], string) HarmBytes(byte[] bytes, Random random)
    {
        // An earlier harm can leave nothing, by truncating at byte 0 or emptying the file. The
        // cases below index into the array, so an empty one has to be answered first.
        if (bytes.Length == 0)
            return ([.. "{"u8], "an empty file became a brace");
        var buffer = new List<byte>(bytes);
        // Drawn before the case is chosen, so it uses up a draw even where it is not needed. It is
        // at most Length - 1, so a truncation drops at least one byte and an insertion lands
        // before an existing byte.
        var at = random.Next(bytes.Length);
        switch (random.Next(12))
        {
            case 0:
            {
                // One to eight flips. The same bit can be hit twice and return to its old value,
                // so the description counts flips made, not bits left different.
                var flips = random.Next(1, 9);
                var flipped = (byte[])bytes.Clone();
                for (var i = 0; i < flips; i++)
                    flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
                return (flipped, $"{flips} bit flips");
            }
            case 1:
                return (bytes[..at], $"truncated at byte {at}");
            case 2:
            {
                // ToArray fixes the bytes once; a lazy sequence would draw new ones each time it
                // was read, and the count would not match what was inserted. About a third are
                // arbitrary bytes, the rest from TokenBytes.
                var inserted = Enumerable.Range(0, random.Next(1, 33)).Select(_ => random.Next(3) == 0 ? (byte)random.Next(256) : TokenBytes[random.Next(TokenBytes.Length)]).ToArray();
                buffer.InsertRange(at, inserted);
                return ([.. buffer], $"{inserted.Length} bytes inserted at {at}");
            }
            case 3:
            {
                // Clipped to what is left: in a 100-byte file, with at 90 and a draw of 40, 10
                // bytes go.
                var length = Math.Min(random.Next(1, 65), bytes.Length - at);
                buffer.RemoveRange(at, length);
                return ([.. buffer], $"{length} bytes deleted at {at}");
            }
            case 4:
            {
                var length = Math.Min(random.Next(1, 200), bytes.Length - at);
                // The run is read from the untouched input and goes in at a second random place,
                // which may lie inside the run itself.
                buffer.InsertRange(random.Next(bytes.Length), bytes.AsSpan(at, length).ToArray());
                return ([.. buffer], $"{length} bytes from {at} copied in");
            }
            case 5:
            {
                // Picks two runs of equal length that do not overlap. With 100 bytes and length
                // 20, a is drawn from 0 to 59; if it is 10, b is 30 plus 0 to 49, so b is 30 to 79
                // and its run ends by byte 99.
                var length = random.Next(1, Math.Max(2, bytes.Length / 4));
                var a = random.Next(Math.Max(1, bytes.Length - 2 * length));
                var b = Math.Min(bytes.Length - length, a + length + random.Next(Math.Max(1, bytes.Length - a - 2 * length)));
                // Reached with a one-byte file, where length is 1, a is 0 and b is Min(0, 1) = 0:
                // there is no room for two runs.
                if (b < a + length)
                    return (bytes[..at], $"truncated at byte {at}");
                var swapped = (byte[])bytes.Clone();
                // Both copies read from the input and write to the clone, so the second does not
                // pick up what the first has just written.
                bytes.AsSpan(a, length).CopyTo(swapped.AsSpan(b));
                bytes.AsSpan(b, length).CopyTo(swapped.AsSpan(a));
                return (swapped, $"{length} bytes at {a} and {b} swapped");
            }
            case 6:
            {
                var replaced = (byte[])bytes.Clone();
                var n = random.Next(1, 5);
                for (var i = 0; i < n; i++)
                    replaced[random.Next(replaced.Length)] = TokenBytes[random.Next(TokenBytes.Length)];
                return (replaced, $"{n} bytes replaced by JSON punctuation");
            }
            case 7:
                return ([0xEF, 0xBB, 0xBF, .. bytes], "a byte order mark in front");
            case 8:
                return ([0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. bytes], "two byte order marks in front");
            case 9:
                // The whole content is replaced, with even odds for no bytes, five bytes of white
                // space, or 1 to 4095 zeros, whatever the old length was.
                return (random.Next(3) switch
                {
                    0 => [],
                    1 => [.. " \n\t\r\n"u8],
                    _ => new byte[random.Next(1, 4096)],
                }, "the file emptied, blanked or zeroed");
            case 10:
                // The tail is 1 to 63 bytes long regardless of how much was cut, so the file may
                // end up shorter or longer than before.
                return (bytes[..at].Concat(Enumerable.Range(0, random.Next(1, 64)).Select(_ => (byte)random.Next(256))).ToArray(), $"cut at {at} and ended in random bytes");
            default:
            {
                // A crash halfway through an unflushed write: the tail of the page is zeros.
                var zeroed = (byte[])bytes.Clone();
                // The length stays the same. At least the last byte is cleared, and with at 0 the
                // whole file is.
                zeroed.AsSpan(at).Clear();
                return (zeroed, $"zeros from byte {at} on");
            }
        }
    }

    // ---- text ----------------------------------------------------------------------------------

    private static (byte[], string) HarmText(byte[] bytes, Random random)
    {
        // Decoding replaces invalid UTF-8 with U+FFFD, so bytes broken by an earlier harm are
        // rewritten as well: a lone 0x80 comes back as three bytes.
        var text = Encoding.UTF8.GetString(bytes);
        // Two draws of six go to numbers, one to strings and three to lines, which also take over
        // when no token is found.
        switch (random.Next(6))
        {
            case 0:
            case 1:
            {
                // The pattern knows nothing of JSON structure, so digits inside names and strings
                // count too: the 3 of SerializableVector3 can be the one replaced.
                var numbers = NumberToken().Matches(text);
                if (numbers.Count == 0)
                    return HarmLines(text, random);
                var number = numbers[random.Next(numbers.Count)];
                var replacement = NumberTexts[random.Next(NumberTexts.Length)];
                // Spliced in as text, because a JsonNode could not carry forms such as 007 or +1
                // into the file.
                return (Utf8(text[..number.Index] + replacement + text[(number.Index + number.Length)..]), $"the number {number.Value} written as {replacement}");
            }
            case 2:
            {
                var strings = StringToken().Matches(text);
                if (strings.Count == 0)
                    return HarmLines(text, random);
                var found = strings[random.Next(strings.Count)];
                // The backslashes are doubled for C#, so the file receives a single one. The last
                // form is a bare backslash, which escapes whatever follows it; put in last, it
                // swallows the closing quote.
                var escape = random.Next(7) switch { 0 => "\\ud800", 1 => "\\udfff\\ud800", 2 => "\\u0000", 3 => "\\x", 4 => "\\n", 5 => "\\r\\u2028", _ => "\\" };
                // Stays between the quotes. For "abc", of length 5, the offset is 1 to 4, and 4 is
                // just before the closing quote; for an empty string, of length 2, it is 1.
                var inside = found.Index + 1 + random.Next(Math.Max(1, found.Length - 1));
                return (Utf8(text[..inside] + escape + text[inside..]), $"the escape {escape} put into {Shorten(found.Value)}");
            }
            default:
                return HarmLines(text, random);
        }
    }

    private static (byte[], string) HarmLines(string text, Random random)
    {
        // Split returns at least one line, even for empty text, so the draws below have something
        // to index.
        var lines = text.Split('\n').ToList();
        var a = random.Next(lines.Count);
        var b = random.Next(lines.Count);
        switch (random.Next(4))
        {
            // When a equals b, which is certain in a one-line file, the text stays as it was.
            case 0:
                (lines[a], lines[b]) = (lines[b], lines[a]);
                return (Utf8(string.Join('\n', lines)), $"lines {a} and {b} swapped");
            case 1:
                // Deleting the sole line of a compact file leaves no bytes at all, which HarmBytes
                // handles if it comes next.
                lines.RemoveAt(a);
                return (Utf8(string.Join('\n', lines)), $"line {a} deleted");
            case 2:
                // The same name twice in one object, when the line holds a property.
                lines.Insert(a, lines[a]);
                return (Utf8(string.Join('\n', lines)), $"line {a} doubled: {Shorten(lines[a].Trim())}");
            default:
            {
                var from = Math.Min(a, b);
                var to = Math.Max(a, b);
                lines.Reverse(from, to - from + 1);
                return (Utf8(string.Join('\n', lines)), $"lines {from} to {to} in reverse");
            }
        }
    }

    // ---- the parsed tree -------------------------------------------------------------------------

    private static (byte[], string) HarmTree(byte[] bytes, Random random)
    {
        // Edits touch the parsed tree and not the bytes, so an exception halfway through an edit
        // still leaves the input whole for the fallback. The draws already made stay spent, and
        // the result still follows from the seed.
        try
        {
            // The default limit is 64 levels. The higher one lets files with deeper nesting be
            // edited as trees; past 512 the parse throws and the bytes are harmed instead.
            var root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 512 });
            // A document that is just the literal null parses to a C# null, which leaves no node
            // to edit.
            if (root == null)
                return HarmBytes(bytes, random);
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            var names = nodes.OfType<JsonObject>().SelectMany(o => o.Select(p => p.Key)).Distinct().ToList();
            // Collect puts the root at index 0. It is skipped when there is any other node, since
            // it has no parent and Replace and Remove throw for it.
            var node = nodes.Count > 1 ? nodes[random.Next(1, nodes.Count)] : root;
            var harm = EditTree(node, nodes, names, random);
            var options = random.Next(4) == 0 ? Compact : Indented;
            return (Encoding.UTF8.GetBytes(root.ToJsonString(options)), harm);
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            // Not a tree any more (an earlier harm broke it), or an edit that does not fit the node chosen
            // (a non-number for the number edits, say): damage the bytes instead.
            return HarmBytes(bytes, random);
        }
    }

    /// <summary>
    /// Changes the tree in place and returns the description. Cases 0 and 1 are the same edit,
    /// giving it double weight, and cases that cannot apply jump to the replacement in case 0 or
    /// the removal in case 4. Several cases ignore node and pick their own target from nodes.
    /// </summary>
    private static string EditTree(JsonNode node, List<JsonNode> nodes, List<string> names, Random random)
    {
        // Taken before any edit: a path is worked out through the parents, so a detached node no
        // longer knows where it was.
        var at = Where(node);
        switch (random.Next(13))
        {
            case 0:
            case 1:
            {
                var value = NastyValues[random.Next(NastyValues.Length)];
                // Parsed afresh on each use, because a node can have only one parent. The text
                // null parses to a C# null, which the parent stores as a JSON null.
                Replace(node, JsonNode.Parse(value));
                return $"{at} replaced by {value}";
            }
            case 2:
            {
                // Without a number in the tree the chosen node stands in, its text fails
                // double.Parse with a FormatException, and HarmTree turns to the bytes.
                var number = Numbers(nodes, random) ?? node;
                var where = Where(number);
                var old = number.ToJsonString();
                var value = double.Parse(old, CultureInfo.InvariantCulture);
                // For the value 3 the draws 0 to 3 give -3, 2, 4 and 3000, draw 5 gives 3.5 and
                // draw 6 gives -1000000003.
                var changed = random.Next(8) switch
                {
                    0 => -value,
                    1 => value - 1,
                    2 => value + 1,
                    3 => value * 1000,
                    4 => value * 1e30,
                    5 => Math.Floor(value) + 0.5,
                    6 => -value - 1e9,
                    _ => value / 1e30,
                };
                // A result can overflow, as 1e308 times 1000 does. The JSON writer refuses an
                // infinite number with an ArgumentException, so that edit is dropped and the bytes
                // are harmed.
                Replace(number, JsonValue.Create(changed));
                return $"{where} changed from {old} to {changed.ToString("R", CultureInfo.InvariantCulture)}";
            }
            case 3:
            {
                var word = random.Next(3) switch { 0 => "NaN", 1 => "Infinity", _ => "-Infinity" };
                var number = Numbers(nodes, random) ?? node;
                var where = Where(number);
                // JSON has no literal for these, so the word is stored as a string. If the tree
                // has no numbers, the chosen node takes it, whatever its kind.
                Replace(number, JsonValue.Create(word));
                return $"{where} became \"{word}\"";
            }
            case 4:
            {
                var where = Where(node);
                // Cases 6 and 7 also end here when their own edit is not possible.
                Remove(node);
                return $"{where} removed";
            }
            case 5:
            {
                var array = nodes.OfType<JsonArray>().Where(a => a.Count > 0).ToList();
                if (array.Count == 0)
                    goto case 0;
                var chosen = array[random.Next(array.Count)];
                var item = chosen[random.Next(chosen.Count)];
                // One draw in twenty gives 20,000 copies, two give 50 to 299, and the rest 1 to 5,
                // so huge files stay rare.
                var copies = random.Next(20) switch { 0 => 20_000, < 3 => random.Next(50, 300), _ => random.Next(1, 6) };
                // Each copy is a clone, since a node that already has a parent cannot be added
                // again; an item that is a JSON null is added as null.
                for (var i = 0; i < copies; i++)
                    chosen.Add(item?.DeepClone());
                return $"an item of {Where(chosen)} repeated {copies} more times";
            }
            case 6:
            {
                var other = nodes[random.Next(nodes.Count)];
                // Two nodes can trade places only if neither contains the other and both have a
                // parent. Once one had been replaced, a node inside it would no longer belong to
                // the tree.
                if (other == node || IsAncestor(other, node) || IsAncestor(node, other) || node.Parent == null || other.Parent == null)
                    goto case 4;
                var where = Where(other);
                // Both clones are taken before either Replace, since the originals still have
                // parents and could not be attached elsewhere.
                var a = node.DeepClone();
                var b = other.DeepClone();
                Replace(node, b);
                Replace(other, a);
                return $"{at} and {where} swapped";
            }
            case 7:
            {
                // Items of an array have no name to change.
                if (node.Parent is not JsonObject parent)
                    goto case 0;
                var name = node.GetPropertyName();
                var renamed = random.Next(2) == 0 && names.Count > 0 ? names[random.Next(names.Count)] : KnownNames[random.Next(KnownNames.Length)];
                // True also when the node's own name was drawn; the property is then removed
                // rather than overwriting another one.
                if (parent.ContainsKey(renamed))
                    goto case 4;
                // Removing first frees the node from its parent, so it can be attached again
                // without a clone; the other order would throw. The renamed property moves to the
                // end of the object.
                parent.Remove(name);
                parent[renamed] = node;
                return $"{at} renamed to \"{renamed}\"";
            }
            case 8:
            {
                // A quarter of the draws nest 20 to 299 times, the others 1 to 3. The map form
                // adds two levels per turn, so the reported depth counts turns, not levels.
                var depth = random.Next(4) == 0 ? random.Next(20, 300) : random.Next(1, 4);
                var wrapped = node.DeepClone();
                for (var i = 0; i < depth; i++)
                {
                    wrapped = random.Next(3) switch
                    {
                        0 => new JsonArray(wrapped),
                        1 => new JsonObject { ["map"] = new JsonObject { ["a"] = wrapped } },
                        _ => new JsonObject { ["int"] = wrapped },
                    };
                }
                Replace(node, wrapped);
                return $"{at} nested {depth} deep";
            }
            case 9:
            {
                // Finds string values alone; property names are not nodes and are changed by case
                // 7.
                var named = nodes.OfType<JsonValue>().Where(v => v.GetValueKind() == JsonValueKind.String).ToList();
                if (named.Count == 0)
                    goto case 0;
                var chosen = named[random.Next(named.Count)];
                var where = Where(chosen);
                var value = random.Next(6) == 0 ? new string('w', random.Next(100, 100_000)) : KnownNames[random.Next(KnownNames.Length)];
                Replace(chosen, JsonValue.Create(value));
                return $"{where} became the text {Shorten(value)}";
            }
            case 10:
            {
                var objects = nodes.OfType<JsonObject>().ToList();
                // If the tree holds no object, the index throws ArgumentOutOfRangeException, which
                // HarmTree catches as an ArgumentException.
                var chosen = objects[random.Next(objects.Count)];
                var name = random.Next(2) == 0 ? KnownNames[random.Next(KnownNames.Length)] : names.Count > 0 ? names[random.Next(names.Count)] : "x";
                // An existing property is not overwritten; case 0 then replaces node, which need
                // not be related to the chosen object.
                if (chosen.ContainsKey(name))
                    goto case 0;
                var value = NastyValues[random.Next(NastyValues.Length)];
                chosen[name] = JsonNode.Parse(value);
                return $"\"{name}\": {value} added to {Where(chosen)}";
            }
            case 11:
            {
                var containers = nodes.Where(n => n is JsonArray { Count: > 0 } or JsonObject { Count: > 0 }).ToList();
                if (containers.Count == 0)
                    goto case 0;
                var chosen = containers[random.Next(containers.Count)];
                if (chosen is JsonArray array)
                {
                    var i = random.Next(array.Count);
                    var j = random.Next(array.Count);
                    // Both items are cloned before either slot is written, as each still belongs
                    // to the array. Equal i and j leave it unchanged.
                    var a = array[i]?.DeepClone();
                    var b = array[j]?.DeepClone();
                    array[i] = b;
                    array[j] = a;
                    return $"items {i} and {j} of {Where(chosen)} swapped";
                }
                // A snapshot, because the loop below writes to the object it came from.
                var entries = ((JsonObject)chosen).ToList();
                // ToList settles the clones and their random order once, before the object
                // changes. The names keep their places and only the values move.
                var shuffled = entries.Select(e => e.Value?.DeepClone()).OrderBy(_ => random.Next()).ToList();
                var map = (JsonObject)chosen;
                for (var k = 0; k < entries.Count; k++)
                    map[entries[k].Key] = shuffled[k];
                return $"the values of {Where(chosen)} shuffled among its names";
            }
            // The number 12 becomes the text "12", true becomes 1, "abc" becomes its length 3, an
            // array goes under "items" in a new object, and an object becomes an array of its
            // values, losing its names.
            default:
            {
                // One kind of value written as another: a number as text, a flag as a number, and so on.
                var value = node switch
                {
                    JsonValue v when v.GetValueKind() == JsonValueKind.Number => JsonValue.Create(v.ToJsonString()),
                    JsonValue v when v.GetValueKind() is JsonValueKind.True or JsonValueKind.False => JsonValue.Create(v.GetValue<bool>() ? 1 : 0),
                    JsonValue v when v.GetValueKind() == JsonValueKind.String => JsonValue.Create(v.GetValue<string>().Length),
                    JsonArray a => new JsonObject { ["items"] = a.DeepClone() },
                    JsonObject o => new JsonArray(o.Select(p => p.Value?.DeepClone()).ToArray()),
                    _ => (JsonNode?)JsonValue.Create(0),
                };
                Replace(node, value);
                return $"{at} changed its kind";
            }
        }
    }

    /// <summary>
    /// Returns a random number node, or null if there is none, leaving the caller to choose a
    /// substitute. Numbers written as strings do not count.
    /// </summary>
    private static JsonNode? Numbers(List<JsonNode> nodes, Random random)
    {
        var numbers = nodes.OfType<JsonValue>().Where(v => v.GetValueKind() == JsonValueKind.Number).ToList();
        return numbers.Count == 0 ? null : numbers[random.Next(numbers.Count)];
    }

    /// <summary>
    /// Lists a node before its children, so the root comes first. JSON nulls are C# nulls here and
    /// are left out, so they are never picked as the node to edit.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> nodes)
    {
        nodes.Add(node);
        switch (node)
        {
            case JsonObject map:
                // Enumerating an object that holds the same name twice throws an
                // ArgumentException, so a file with a doubled property line ends up in HarmBytes.
                foreach (var (_, child) in map)
                {
                    if (child != null)
                        Collect(child, nodes);
                }
                break;
            case JsonArray array:
                foreach (var child in array)
                {
                    if (child != null)
                        Collect(child, nodes);
                }
                break;
        }
    }

    /// <summary>
    /// The new value must have no parent yet, or the assignment throws; callers pass fresh or
    /// cloned nodes. A null value is stored as a JSON null and keeps the name or slot.
    /// </summary>
    private static void Replace(JsonNode node, JsonNode? value)
    {
        switch (node.Parent)
        {
            case JsonObject parent:
                parent[node.GetPropertyName()] = value;
                break;
            case JsonArray parent:
                parent[node.GetElementIndex()] = value;
                break;
            default:
                throw new InvalidOperationException("The root has no place to be replaced in.");
        }
    }

    /// <summary>
    /// Takes the name or slot away too, unlike replacing with null; later items of an array move
    /// down by one.
    /// </summary>
    private static void Remove(JsonNode node)
    {
        switch (node.Parent)
        {
            case JsonObject parent:
                parent.Remove(node.GetPropertyName());
                break;
            case JsonArray parent:
                parent.RemoveAt(node.GetElementIndex());
                break;
            default:
                throw new InvalidOperationException("The root cannot be removed.");
        }
    }

    /// <summary>
    /// The walk starts at the parent, so a node is not its own ancestor, and case 6 has to test for
    /// the same node separately.
    /// </summary>
    private static bool IsAncestor(JsonNode ancestor, JsonNode node)
    {
        for (var up = node.Parent; up != null; up = up.Parent)
        {
            if (up == ancestor)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Must be called while the node is still attached, since the path is built from its parents.
    /// </summary>
    private static string Where(JsonNode node) => Shorten(node.GetPath());

    /// <summary>
    /// Text of 80 characters passes whole; 81 or more is cut to 77 plus three dots, 80 again.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 80 ? text : text[..77] + "...";

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Matches sign, fraction and exponent as one token, as in -12.5e+3, with no check of what
    /// stands around it.
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][+-]?\d+)?")]
    private static partial Regex NumberToken();

    /// <summary>
    /// Matches a quoted run on one line with no backslash in it, whether it is a name or a value.
    /// </summary>
    [GeneratedRegex(@"""[^""\\\n]*""")]
    private static partial Regex StringToken();
}
