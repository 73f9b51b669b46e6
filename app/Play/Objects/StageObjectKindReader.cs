/*
 * Turns JSON text into the object graph of a stage object kind, a character or a background. Each
 * public method hands its text and a builder to Read, which parses the text and runs the builder
 * on the root element. A builder starts from a newly constructed spec and overwrites what the JSON
 * names, so an absent member keeps its default. Nested specs are built the same way through Value,
 * Nullable and Array, which check the value's kind before the inner builder runs. Single values go
 * through small converters, and a refused value becomes an exception made by Wrong, so a caller
 * gets either a whole object or an exception. The parse options are the one shared field and are
 * not changed after creation.
 */
using System.Text.Json;

namespace App.Play.Objects;

/// <summary>
/// Reads the kind, character and background files member by member from a parsed document. A general serializer
/// spends tens of milliseconds learning these types on its first use, one long frame while the main screen is
/// already showing; the document parser is warm by then (the settings are read with it at start-up). Member names
/// match whatever their case, unknown members are ignored, comments and trailing commas are allowed, and a value of
/// the wrong kind throws a <see cref="JsonException"/> naming its member.
/// </summary>
internal static class StageObjectKindReader
{
    /// <summary>
    /// JsonDocument refuses comments and trailing commas unless told otherwise, so hand-written
    /// files that contain them depend on these two settings.
    /// </summary>
    private static readonly JsonDocumentOptions s_Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static StageObjectKind ReadKind(string json) => Read(json, "kind file", Kind);

    public static PlayerSpec ReadPlayer(string json) => Read(json, "file", Player);

    public static BgSpec ReadBackground(string json) => Read(json, "file", Background);

    /// <summary>
    /// Text that is not JSON at all fails inside Parse with an exception derived from
    /// JsonException, so callers can catch that one type for syntax errors and wrong values alike.
    /// </summary>
    private static T Read<T>(string json, string what, Func<JsonElement, T> read)
    {
        // The elements read from the document are unusable once it is disposed, so a builder must
        // finish its work before returning and keep only copies: strings, numbers and arrays. A
        // lazy sequence or a stored JsonElement would fail later.
        using var doc = JsonDocument.Parse(json, s_Options);
        // A root of null gets its own message, such as "empty kind file"; other roots that are not
        // objects are refused by Members, so [] reads as "the kind is an array, not an object".
        return doc.RootElement.ValueKind == JsonValueKind.Null ? throw new JsonException("empty " + what) : read(doc.RootElement);
    }

    private static StageObjectKind Kind(JsonElement e)
    {
        // The initializers supply the defaults: {} yields Id 0, empty arrays, a body of mass 1 and
        // no gimmick.
        var kind = new StageObjectKind();
        foreach (var m in Members(e, "the kind"))
        {
            // The name is lowered first, so every label here must be all lower case or it can
            // never match. The invariant form keeps "ID" matching "id" under cultures with other
            // casing rules. If a member occurs twice, the later one replaces the earlier.
            switch (m.Name.ToLowerInvariant())
            {
                case "id": kind.Id = Int(m); break;
                case "name": kind.Name = Text(m); break;
                case "role": kind.Role = Text(m); break;
                case "rotate": kind.Rotate = Enum<StageObject.RotateType>(m); break;
                // This label repeats the name in the property's JsonPropertyName attribute, which
                // this reader does not consult: a change there must be made here too, and plain
                // "isKinematic" is ignored.
                case "m_iskinematic": kind.IsKinematic = Flag(m); break;
                // Body is not nullable, so null is refused here, while the gimmick below accepts
                // it.
                case "body": kind.Body = Body(Value(m)); break;
                case "colliders": kind.Colliders = Array(m, Shape); break;
                case "sensors": kind.Sensors = Array(m, Shape); break;
                case "look": kind.Look = Array(m, Shape); break;
                case "gimmick": kind.Gimmick = Nullable(m, Gimmick); break;
            }
        }

        return kind;
    }

    private static BodySpec Body(JsonElement e)
    {
        // A partial body is completed from the defaults, not from an earlier one: {"mass": 2}
        // still has gravity scale 1 and angular drag 0.05.
        var body = new BodySpec();
        foreach (var m in Members(e, "a body"))
        {
            switch (m.Name.ToLowerInvariant())
            {
                case "mass": body.Mass = Number(m); break;
                case "gravityscale": body.GravityScale = Number(m); break;
                case "lineardrag": body.LinearDrag = Number(m); break;
                case "angulardrag": body.AngularDrag = Number(m); break;
                case "freezerotation": body.FreezeRotation = Flag(m); break;
            }
        }

        return body;
    }

    private static ShapeSpec Shape(JsonElement e)
    {
        var shape = new ShapeSpec();
        foreach (var m in Members(e, "a shape"))
        {
            switch (m.Name.ToLowerInvariant())
            {
                case "shape": shape.Shape = Text(m); break;
                // Any number of values passes; SizeVector settles short arrays, so [2] means 2 by
                // 2 and [] means 1 by 1.
                case "size": shape.Size = Numbers(m); break;
                case "offset": shape.Offset = Numbers(m); break;
                case "radius": shape.Radius = Number(m); break;
                // PointVectors takes the first two numbers of each row as x and y, so a row needs
                // at least two.
                case "points": shape.Points = NumberRows(m); break;
                case "from": shape.From = Number(m); break;
                case "to": shape.To = Number(m); break;
                case "thickness": shape.Thickness = Number(m); break;
                case "segments": shape.Segments = Int(m); break;
                case "friction": shape.Friction = Number(m); break;
                case "bounce": shape.Bounce = Number(m); break;
                case "density": shape.Density = Number(m); break;
                // Null equals leaving the colour out, since both leave the property null. The text
                // is not parsed until FillColor or OutlineColor is asked for.
                case "color": shape.Color = NullableText(m); break;
                case "outline": shape.Outline = NullableText(m); break;
                case "shadow": shape.Shadow = Flag(m); break;
                case "order": shape.Order = Int(m); break;
            }
        }

        return shape;
    }

    private static GimmickSpec Gimmick(JsonElement e)
    {
        var gimmick = new GimmickSpec();
        foreach (var m in Members(e, "a gimmick"))
        {
            switch (m.Name.ToLowerInvariant())
            {
                // Without this member the type stays at the enumeration's zero value.
                case "type": gimmick.Type = Enum<GimmickType>(m); break;
                case "part": gimmick.Part = Nullable(m, Part); break;
                case "spring": gimmick.Spring = Nullable(m, Part); break;
                case "idle": gimmick.Idle = Nullable(m, Clip); break;
                case "action": gimmick.Action = Nullable(m, Clip); break;
            }
        }

        return gimmick;
    }

    private static PartSpec Part(JsonElement e)
    {
        var part = new PartSpec();
        foreach (var m in Members(e, "a part"))
        {
            switch (m.Name.ToLowerInvariant())
            {
                case "name": part.Name = Text(m); break;
                case "mount": part.Mount = Numbers(m); break;
                case "position": part.Position = Numbers(m); break;
                // Unlike a kind, a part may have no body, so null is accepted and is also the
                // default.
                case "body": part.Body = Nullable(m, Body); break;
                case "colliders": part.Colliders = Array(m, Shape); break;
                case "look": part.Look = Array(m, Shape); break;
            }
        }

        return part;
    }

    private static ClipSpec Clip(JsonElement e)
    {
        var clip = new ClipSpec();
        foreach (var m in Members(e, "a clip"))
        {
            switch (m.Name.ToLowerInvariant())
            {
                case "length": clip.Length = Number(m); break;
                case "loop": clip.Loop = Flag(m); break;
                case "tracks": clip.Tracks = Array(m, Track); break;
                // Each row is [time, id], so the id is held as a float like the time.
                case "se": clip.Se = NumberRows(m); break;
            }
        }

        return clip;
    }

    private static TrackSpec Track(JsonElement e)
    {
        var track = new TrackSpec();
        foreach (var m in Members(e, "a track"))
        {
            switch (m.Name.ToLowerInvariant())
            {
                case "path": track.Path = Text(m); break;
                case "property": track.Property = Text(m); break;
                // Rows may differ in length, which lets one format carry [time, x, y] and [time,
                // degrees].
                case "keys": track.Keys = NumberRows(m); break;
                case "ease": track.Ease = Text(m); break;
            }
        }

        return track;
    }

    private static PlayerSpec Player(JsonElement e)
    {
        var player = new PlayerSpec();
        foreach (var m in Members(e, "the character"))
        {
            switch (m.Name.ToLowerInvariant())
            {
                case "radius": player.Radius = Number(m); break;
                case "mass": player.Mass = Number(m); break;
                case "friction": player.Friction = Number(m); break;
                case "bounce": player.Bounce = Number(m); break;
                case "lineardrag": player.LinearDrag = Number(m); break;
                case "angulardrag": player.AngularDrag = Number(m); break;
                case "defaulticon": player.DefaultIcon = Text(m); break;
                case "picturescale": player.PictureScale = Number(m); break;
            }
        }

        return player;
    }

    private static BgSpec Background(JsonElement e)
    {
        var bg = new BgSpec();
        foreach (var m in Members(e, "the background"))
        {
            switch (m.Name.ToLowerInvariant())
            {
                case "top": bg.Top = Text(m); break;
                case "bottom": bg.Bottom = Text(m); break;
                // Scenery goes through the same Shape builder as colliders and looks, so a change
                // to that builder reaches backgrounds too.
                case "scenery": bg.Scenery = Array(m, Shape); break;
                case "cloudcolor": bg.CloudColor = Text(m); break;
                case "clouds": bg.Clouds = NumberRows(m); break;
            }
        }

        return bg;
    }

    /// <summary>
    /// Nested objects have already been checked by Value or Array, whose errors name the member.
    /// This check therefore decides for the root, which has no member name and is described by the
    /// given words instead.
    /// </summary>
    private static JsonElement.ObjectEnumerator Members(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Object ? e.EnumerateObject() : throw new JsonException(what + " is " + Describe(e) + ", not an object");

    private static JsonElement Value(JsonProperty m) =>
        m.Value.ValueKind == JsonValueKind.Object ? m.Value : throw Wrong(m, "an object");

    private static T? Nullable<T>(JsonProperty m, Func<JsonElement, T> read)
        where T : class =>
        m.Value.ValueKind == JsonValueKind.Null ? null : read(Value(m));

    /// <summary>
    /// Keeps the file's order and is all or nothing: one element that is not an object, null
    /// included, rejects the whole member. An empty array gives an empty result.
    /// </summary>
    private static T[] Array<T>(JsonProperty m, Func<JsonElement, T> read)
    {
        if (m.Value.ValueKind != JsonValueKind.Array)
        {
            throw Wrong(m, "an array");
        }

        var items = new T[m.Value.GetArrayLength()];
        var i = 0;
        foreach (var item in m.Value.EnumerateArray())
        {
            items[i++] = item.ValueKind == JsonValueKind.Object ? read(item) : throw Wrong(m, "an array of objects");
        }

        return items;
    }

    private static float[] Numbers(JsonProperty m) =>
        m.Value.ValueKind == JsonValueKind.Array ? NumbersOf(m.Value, m) : throw Wrong(m, "an array of numbers");

    private static float[][] NumberRows(JsonProperty m)
    {
        if (m.Value.ValueKind != JsonValueKind.Array)
        {
            throw Wrong(m, "an array of arrays of numbers");
        }

        var rows = new float[m.Value.GetArrayLength()][];
        var i = 0;
        foreach (var row in m.Value.EnumerateArray())
        {
            rows[i++] = row.ValueKind == JsonValueKind.Array ? NumbersOf(row, m) : throw Wrong(m, "an array of arrays of numbers");
        }

        return rows;
    }

    private static float[] NumbersOf(JsonElement array, JsonProperty m)
    {
        var values = new float[array.GetArrayLength()];
        var i = 0;
        foreach (var v in array.EnumerateArray())
        {
            // The kind is tested first because TryGetSingle throws on anything but a number. A
            // number too large for a float, such as 1e50, can come back as infinity, which the
            // finite test refuses.
            values[i++] = v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw Wrong(m, "an array of numbers");
        }

        return values;
    }

    private static float Number(JsonProperty m) =>
        m.Value.ValueKind == JsonValueKind.Number && m.Value.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw Wrong(m, "a number");

    /// <summary>
    /// Fractions and exponents do not count as integers, so 3.0 is refused as well as 3.5, and so
    /// is anything beyond the 32-bit range.
    /// </summary>
    private static int Int(JsonProperty m) =>
        m.Value.ValueKind == JsonValueKind.Number && m.Value.TryGetInt32(out var n) ? n : throw Wrong(m, "a 32-bit integer");

    private static bool Flag(JsonProperty m) => m.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Wrong(m, "true or false"),
    };

    /// <summary>
    /// An empty text passes; null does not.
    /// </summary>
    private static string Text(JsonProperty m) =>
        m.Value.ValueKind == JsonValueKind.String ? m.Value.GetString()! : throw Wrong(m, "a text");

    private static string? NullableText(JsonProperty m) =>
        m.Value.ValueKind == JsonValueKind.Null ? null : Text(m);

    // By name, whatever its case, or by number; either way only a value the enumeration defines.
    private static TEnum Enum<TEnum>(JsonProperty m)
        where TEnum : struct, Enum
    {
        // TryParse also accepts digits inside a text, so the first character is tested to keep "1"
        // or "-1" from passing as a name. It accepts comma lists as well, and IsDefined drops
        // those whose combined value is not defined.
        if (m.Value.ValueKind == JsonValueKind.String
            && m.Value.GetString() is { Length: > 0 } name
            && !char.IsAsciiDigit(name[0]) && name[0] != '-'
            && System.Enum.TryParse<TEnum>(name, ignoreCase: true, out var named)
            && System.Enum.IsDefined(named))
        {
            return named;
        }

        // IsDefined requires the number's type to match the enumeration's underlying type, so
        // TEnum must be based on int; another base would raise an ArgumentException here.
        if (m.Value.ValueKind == JsonValueKind.Number && m.Value.TryGetInt32(out var n) && System.Enum.IsDefined(typeof(TEnum), n))
        {
            return (TEnum)System.Enum.ToObject(typeof(TEnum), n);
        }

        throw Wrong(m, "one of " + string.Join(", ", System.Enum.GetNames<TEnum>()));
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Wrong(...)" inside
    /// an expression. The name appears as spelled in the file: {"Mass": "2"} gives "Mass" is the
    /// text "2", not a number.
    /// </summary>
    private static JsonException Wrong(JsonProperty m, string expected) => new("\"" + m.Name + "\" is " + Describe(m.Value) + ", not " + expected);

    /// <summary>
    /// Numbers are quoted as raw text, so the message shows 1e50 just as it was written.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "the text \"" + e.GetString() + "\"",
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => "a flag",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
