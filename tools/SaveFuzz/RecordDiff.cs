using System.Collections;
using System.Reflection;

namespace Zenqua.SaveFuzz;

/// <summary>
/// Compares two records member by member through reflection, independently of the game's own
/// comparison, dates included (ticks and kind).
/// </summary>
public static class RecordDiff
{
    /// <summary>The path of the first difference, or null when the two are alike.</summary>
    public static string? Describe(object? a, object? b) => Describe(a, b, "record");

    static string? Describe(object? a, object? b, string path)
    {
        if (a == null || b == null) return a == b ? null : path + ": one is null";
        if (a.GetType() != b.GetType()) return path + ": types differ";
        switch (a)
        {
            case DateTime da:
                var db = (DateTime)b;
                return da.Ticks == db.Ticks && da.Kind == db.Kind ? null : $"{path}: {da:o} vs {db:o}";
            case string or ValueType:
                return a.Equals(b) ? null : $"{path}: {a} vs {b}";
            case IList la:
                var lb = (IList)b;
                if (la.Count != lb.Count) return $"{path}: length {la.Count} vs {lb.Count}";
                for (int i = 0; i < la.Count; i++)
                {
                    var d = Describe(la[i], lb[i], $"{path}[{i}]");
                    if (d != null) return d;
                }
                return null;
        }
        foreach (var field in a.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var d = Describe(field.GetValue(a), field.GetValue(b), path + "." + field.Name);
            if (d != null) return d;
        }
        return null;
    }
}
