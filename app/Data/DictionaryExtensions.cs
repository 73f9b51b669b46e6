/*
 * Turns the text cells of one sheet row into typed values. Get and GetArray look a column up and
 * hand its text to Parse, which picks the conversion by type; the Get methods named after a type
 * convert directly instead. A column absent from the row is logged and yields a default, while
 * text that does not convert throws. Numbers are read with the invariant culture, so the machine's
 * locale cannot change them.
 */
using System.Globalization;
using Engine;

namespace App.Data;

/// <summary>Cell readers over a spreadsheet row (column name to cell text), used by the table import.</summary>
public static class DictionaryExtensions
{
    /// <summary>
    /// An empty cell counts as left blank: it gives default without a log, so 0 for int and null
    /// for string.
    /// </summary>
    public static T? Get<T>(this Dictionary<string, string> data, string label)
    {
        if (!data.TryGetValue(label, out var cell))
        {
            LogMissing(label);
            return default;
        }

        if (string.IsNullOrEmpty(cell))
        {
            return default;
        }

        if (typeof(T).IsArray)
        {
            Debug.LogError("GetArrayを使ってください:" + label);
            return default;
        }

        return (T?)Parse(cell, typeof(T));
    }

    public static T?[] GetArray<T>(this Dictionary<string, string> data, string label)
    {
        if (!data.TryGetValue(label, out var cell))
        {
            LogMissing(label);
            return [];
        }

        if (string.IsNullOrEmpty(cell))
        {
            return [];
        }

        var pieces = cell.Split(',');
        var result = new T?[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            // Parse returns null for an empty piece, which fails the type test and becomes
            // default: "1,,3" read as int gives 1, 0, 3.
            result[i] = Parse(pieces[i], typeof(T)) is T value ? value : default;
        }

        return result;
    }

    /// <summary>
    /// Unlike Get&lt;int&gt;, an empty cell reaches int.Parse here and throws a FormatException.
    /// </summary>
    public static int GetInt(this Dictionary<string, string> data, string label) =>
        data.TryGetValue(label, out var cell) ? int.Parse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture) : LogMissing(label, 0);

    public static bool GetBool(this Dictionary<string, string> data, string label) =>
        data.TryGetValue(label, out var cell) ? bool.Parse(cell) : LogMissing(label, false);

    public static float GetFloat(this Dictionary<string, string> data, string label) =>
        data.TryGetValue(label, out var cell) ? float.Parse(cell, NumberStyles.Float, CultureInfo.InvariantCulture) : LogMissing(label, 0f);

    public static string GetString(this Dictionary<string, string> data, string label) =>
        data.TryGetValue(label, out var cell) ? cell : LogMissing(label, string.Empty);

    /// <summary>
    /// Parses one cell. An invalid integer is logged and then parsed anyway, so its format error ends the import
    /// instead of a wrong number slipping into the table.
    /// </summary>
    public static object? Parse(string? value, Type type)
    {
        if (string.IsNullOrEmpty(value))
        {
            return null;
        }

        if (type == typeof(int))
        {
            if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed))
            {
                Debug.LogError(value);
                return int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);
            }

            return parsed;
        }

        if (type == typeof(bool))
        {
            return bool.Parse(value);
        }

        if (type == typeof(float))
        {
            return float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture);
        }

        if (type == typeof(string))
        {
            return value;
        }

        // A new cell type needs its own branch above, since Get and GetArray both convert through
        // here.
        throw new NotImplementedException("type:" + type.Name);
    }

    private static void LogMissing(string label) => Debug.LogError(string.Format(CultureInfo.InvariantCulture, "{0}が見つかりません", label));

    /// <summary>
    /// Returns the fallback so the one-expression getters can log and answer in a single
    /// conditional.
    /// </summary>
    private static TValue LogMissing<TValue>(string label, TValue fallback)
    {
        LogMissing(label);
        return fallback;
    }
}
