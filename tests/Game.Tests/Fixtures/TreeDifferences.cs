/*
 * Compares two scene object trees and returns a line of text for each difference found. Between
 * first maps the objects of both trees to their places, then CompareObjects goes down the trees in
 * step, pairing components and children by index. CompareComponents hands fields and properties to
 * Compare, which picks a rule by the kind of value and calls itself for what lies inside. The
 * place maps, the pairs already compared and the list of differences belong to one instance and
 * one walk.
 */
using System.Collections;
using System.Reflection;
using Ostravel.Engine;

namespace Ostravel.Game.Tests.Fixtures;

/// <summary>
/// Every way two object trees differ, component by component and field by field: the fields of each component's
/// own classes (not the engine's bookkeeping in <see cref="Component"/>), its enabled flag and its public properties,
/// each compared by value, structs and owned objects field by field. A reference into the tree compares by its place
/// in the tree, anything outside it (shared scene objects, sounds, settings) by identity, collections by their
/// contents (an array's unused room at its end does not count). The physics library's own objects are left to the properties that show them.
/// </summary>
public sealed class TreeDifferences
{
    /// <summary>
    /// Deeper than this, Compare still checks nulls, types, simple values and places in the tree,
    /// but no longer opens objects, structs or collections. A component's own field is at depth 0.
    /// </summary>
    private const int MaxDepth = 12;

    private readonly Dictionary<object, string> placesA;
    private readonly Dictionary<object, string> placesB;
    /// <summary>
    /// Holds pairs, not single objects: an object of the first tree may turn up again against a
    /// different partner and must then be compared anew.
    /// </summary>
    private readonly HashSet<(object, object)> compared = new(PairComparer.Instance);
    private readonly List<string> differences = new();

    private TreeDifferences(SceneObject a, SceneObject b)
    {
        placesA = PlacesIn(a);
        placesB = PlacesIn(b);
    }

    /// <summary>One line per difference, naming where it is; empty when the trees are alike.</summary>
    public static List<string> Between(SceneObject a, SceneObject b)
    {
        var walk = new TreeDifferences(a, b);
        walk.CompareObjects(a, b, a.Name);
        return walk.differences;
    }

    private void CompareObjects(SceneObject a, SceneObject b, string path)
    {
        Same(a.ActiveSelf, b.ActiveSelf, path + " active");
        Same(a.Transform.LocalPosition, b.Transform.LocalPosition, path + " position");
        Same(a.Transform.LocalScale, b.Transform.LocalScale, path + " scale");
        var componentsA = a.GetComponents<Component>();
        var componentsB = b.GetComponents<Component>();
        if (componentsA.Count != componentsB.Count || a.Transform.ChildCount != b.Transform.ChildCount)
        {
            // Pairing by index needs equal counts, so a mismatch gives this one line and the
            // components and children below it are not compared.
            differences.Add($"{path}: {componentsA.Count} components and {a.Transform.ChildCount} children against {componentsB.Count} and {b.Transform.ChildCount}");
            return;
        }
        for (var i = 0; i < componentsA.Count; i++)
            CompareComponents(componentsA[i], componentsB[i], placesA[componentsA[i]]);
        for (var i = 0; i < a.Transform.ChildCount; i++)
        {
            var child = a.Transform.GetChild(i).SceneObject;
            CompareObjects(child, b.Transform.GetChild(i).SceneObject, placesA[child]);
        }
    }

    private void CompareComponents(Component a, Component b, string path)
    {
        if (a.GetType() != b.GetType())
        {
            differences.Add($"{path}: a {a.GetType().Name} against a {b.GetType().Name}");
            return;
        }
        Same(a.Enabled, b.Enabled, path + ".Enabled");
        // Goes up the class chain one level at a time, because reflection on the derived class
        // alone leaves out the private fields of its base classes.
        for (var type = a.GetType(); type != typeof(Component); type = type.BaseType!)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                Compare(field.GetValue(a), field.GetValue(b), $"{path}.{field.Name}", 0);
            foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                // An indexer cannot be read without an argument, so it is passed over. An auto
                // property is also met through its backing field, so one changed number can give
                // two lines.
                if (property.GetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0)
                    Compare(Read(property, a), Read(property, b), $"{path}.{property.Name}", 0);
            }
        }
    }

    private void Compare(object? a, object? b, string where, int depth)
    {
        if (a == null || b == null)
        {
            if (a != null || b != null)
                differences.Add($"{where}: {Show(a)} against {Show(b)}");
            return;
        }
        // Types must match exactly, which lets the cases below cast b to the type found for a.
        var type = a.GetType();
        if (type != b.GetType())
        {
            differences.Add($"{where}: a {type.Name} against a {b.GetType().Name}");
            return;
        }
        if (type.IsPrimitive || type.IsEnum || a is string or decimal)
        {
            Same(a, b, where);
            return;
        }
        // A place found on one side only leaves the other null, which counts as a difference.
        // Equal places end the comparison here, since CompareObjects visits the tree's objects
        // itself.
        var inA = placesA.TryGetValue(a, out var placeA);
        var inB = placesB.TryGetValue(b, out var placeB);
        if (inA || inB)
        {
            if (placeA != placeB)
                differences.Add($"{where}: {placeA ?? "outside the tree"} against {placeB ?? "outside the tree"}");
            return;
        }
        // Comes after the place check on purpose: if both sides hold the same object of the first
        // tree, the second tree points into the first, and that must be reported.
        if (ReferenceEquals(a, b) || depth > MaxDepth || type.Namespace?.StartsWith("nkast.", StringComparison.Ordinal) == true)
            return;
        // Stops at engine objects outside the tree, as opening their fields could lead through the
        // rest of the scene.
        if (a is SceneObject or Transform or Component or Scene or Runtime)
        {
            differences.Add($"{where}: two different {type.Name}s outside the tree");
            return;
        }
        // The pair is noted before its contents are opened, so objects that refer back to each
        // other end the recursion. Structs are boxed anew at each read and would never be found
        // again by reference.
        if (!type.IsValueType && !compared.Add((a, b)))
            return;
        switch (a)
        {
            case Delegate delegateA:
                var delegateB = (Delegate)b;
                if (delegateA.Method != delegateB.Method)
                    differences.Add($"{where}: calls {delegateA.Method.Name} against {delegateB.Method.Name}");
                // The target goes through Compare too, so handlers bound to the matching component
                // in each tree count as alike, and captured variables are compared by value.
                Compare(delegateA.Target, delegateB.Target, where + " target", depth + 1);
                return;
            // Must stand before the IEnumerable case, which a dictionary would also match. Entries
            // are paired by key, so their order does not matter. A key only in the second shows
            // through the count, or through the key it displaced: {1, 2} against {1, 3} reports 2.
            case IDictionary dictionaryA:
                var dictionaryB = (IDictionary)b;
                Same(dictionaryA.Count, dictionaryB.Count, where + " count");
                foreach (DictionaryEntry entry in dictionaryA)
                {
                    if (dictionaryB.Contains(entry.Key))
                        Compare(entry.Value, dictionaryB[entry.Key], $"{where}[{entry.Key}]", depth + 1);
                    else
                        differences.Add($"{where}: {entry.Key} only in the first");
                }
                return;
            case Array arrayA:
                // An array kept as a buffer may have grown: room beyond what both hold must be empty.
                var arrayB = (Array)b;
                // Different lengths alone are no difference: [7, 8] against [7, 8, 0, 0] is alike,
                // while [7, 8] against [7, 8, 0, 5] reports index 3 as null against 5.
                var common = Math.Min(arrayA.Length, arrayB.Length);
                for (var i = 0; i < common; i++)
                    Compare(arrayA.GetValue(i), arrayB.GetValue(i), $"{where}[{i}]", depth + 1);
                var longer = arrayA.Length > common ? arrayA : arrayB;
                // GetValue boxes its elements, so the empty value is a boxed default for value
                // types and null for reference types.
                var empty = longer.GetType().GetElementType()!.IsValueType ? Activator.CreateInstance(longer.GetType().GetElementType()!) : null;
                for (var i = common; i < longer.Length; i++)
                {
                    if (!Equals(longer.GetValue(i), empty))
                        differences.Add($"{where}[{i}]: {Show(arrayA.Length > common ? arrayA.GetValue(i) : null)} against {Show(arrayB.Length > common ? arrayB.GetValue(i) : null)}");
                }
                return;
            // Lists and other sequences are compared in the order they enumerate, so a list's
            // spare capacity is not seen. The items both have are still compared when the counts
            // differ.
            case IEnumerable sequenceA:
                var listA = sequenceA.Cast<object?>().ToList();
                var listB = ((IEnumerable)b).Cast<object?>().ToList();
                Same(listA.Count, listB.Count, where + " count");
                for (var i = 0; i < Math.Min(listA.Count, listB.Count); i++)
                    Compare(listA[i], listB[i], $"{where}[{i}]", depth + 1);
                return;
        }
        // What is left is compared by its fields, base classes included. Two Vector2 values that
        // differ in Y alone give one line, ending in ".Y".
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                Compare(field.GetValue(a), field.GetValue(b), $"{where}.{field.Name}", depth + 1);
        }
    }

    /// <summary>
    /// Uses Equals on boxed values, so floats must match without any tolerance, and NaN equals NaN.
    /// </summary>
    private void Same(object a, object b, string where)
    {
        if (!Equals(a, b))
            differences.Add($"{where}: {Show(a)} against {Show(b)}");
    }

    /// <summary>
    /// A getter that throws yields the exception's type name as its value: two that fail with the
    /// same exception are alike, and one that fails against one that works is normally a
    /// difference.
    /// </summary>
    private static object? Read(PropertyInfo property, object on)
    {
        try
        {
            return property.GetValue(on);
        }
        catch (TargetInvocationException error)
        {
            return error.InnerException?.GetType().Name;
        }
    }

    /// <summary>
    /// The "R" format keeps enough digits that two unequal floats do not print alike, and the
    /// invariant culture keeps the decimal point the same on each machine.
    /// </summary>
    private static string Show(object? value) => value switch
    {
        null => "null",
        float f => f.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? value.GetType().Name,
    };

    // Each object, transform and component of the tree by its place: "Ball/Glow", "Ball/Glow#SpriteRenderer".
    private static Dictionary<object, string> PlacesIn(SceneObject root)
    {
        // Keys are compared by reference, so a component that overrides Equals cannot take
        // another's place.
        var places = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        void Add(SceneObject sceneObject, string path)
        {
            places[sceneObject] = path;
            places[sceneObject.Transform] = path + ".Transform";
            var components = sceneObject.GetComponents<Component>();
            // The index keeps two components of one type apart, as in "Ball#SpriteRenderer@1".
            // Places start with the root's name, so references into the trees match only if both
            // roots have the same name.
            for (var i = 0; i < components.Count; i++)
                places[components[i]] = $"{path}#{components[i].GetType().Name}@{i}";
            for (var i = 0; i < sceneObject.Transform.ChildCount; i++)
            {
                var child = sceneObject.Transform.GetChild(i).SceneObject;
                Add(child, $"{path}/{child.Name}@{i}");
            }
        }
        Add(root, root.Name);
        return places;
    }

    private sealed class PairComparer : IEqualityComparer<(object, object)>
    {
        public static readonly PairComparer Instance = new();

        public bool Equals((object, object) x, (object, object) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);

        /// <summary>
        /// Hashes by identity to agree with Equals above, so a pair is still found after the
        /// contents of its objects change.
        /// </summary>
        public int GetHashCode((object, object) pair) =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(pair.Item1), System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(pair.Item2));
    }
}
