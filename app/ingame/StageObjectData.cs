using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace App;

/// <summary>
/// One placed object of a player-made stage: master id, edit type, position times 100 and angle in degrees,
/// all integers so the text form stays short and exact.
/// </summary>
public sealed class StageObjectData
{
#pragma warning disable IDE1006 // The stage text's keys are these one-letter field names.
    [JsonInclude]
    private int i;

    [JsonInclude]
    private int t;

    [JsonInclude]
    private int x;

    [JsonInclude]
    private int y;

    [JsonInclude]
    private int a;
#pragma warning restore IDE1006

    /// <summary>Captures a placed object's world pose.</summary>
    public StageObjectData(EditStageObject editObject)
    {
        ArgumentNullException.ThrowIfNull(editObject);
        i = editObject.Master?.Id ?? 0;
        t = (int)editObject.EditType;
        var position = editObject.Transform.Position;
        x = ToCentiUnits(position.X);
        y = ToCentiUnits(position.Y);
        a = SnapAngle(editObject.Transform.EulerZ);
    }

    private StageObjectData()
    {
    }

    public int Id => i;

    public EditStageObject.Type EditType => (EditStageObject.Type)t;

    public Vector2 Position => new(x / 100f, y / 100f);

    public Quaternion Rotation => Mathf.RotationZ(a);

    /// <summary>Angle in whole degrees, a multiple of 5 from 0 to 360.</summary>
    public int Angle => a;

    /// <summary>X position times 100, as stored.</summary>
    internal int X => x;

    /// <summary>Y position times 100, as stored.</summary>
    internal int Y => y;

    /// <summary>Position times 100 in single precision, truncated toward zero (4.2 is held as 4.1999998 and gives 419).</summary>
    internal static int ToCentiUnits(float value)
    {
        var scaled = value * 100f;
        return (int)scaled;
    }

    /// <summary>
    /// The angle in degrees rounded down, then to the nearest multiple of 5 (halves away from zero): 357 gives 355,
    /// 358 gives 360, and 360 stays distinct from 0.
    /// </summary>
    internal static int SnapAngle(float eulerZ)
    {
        var whole = MathF.Floor(eulerZ);
        var steps = whole / 5f;
        return (int)(Math.Round((double)steps, MidpointRounding.AwayFromZero) * 5);
    }

    /// <summary>Writes the record as {"i":..,"t":..,"x":..,"y":..,"a":..} with no white space.</summary>
    internal void Write(StringBuilder sb)
    {
        sb.Append("{\"i\":");
        StageText.AppendInt(sb, i);
        sb.Append(",\"t\":");
        StageText.AppendInt(sb, t);
        sb.Append(",\"x\":");
        StageText.AppendInt(sb, x);
        sb.Append(",\"y\":");
        StageText.AppendInt(sb, y);
        sb.Append(",\"a\":");
        StageText.AppendInt(sb, a);
        sb.Append('}');
    }

    /// <summary>Reads one record; members it does not know are ignored, members it lacks stay 0.</summary>
    internal static StageObjectData? Read(JsonElement element, out string? reason)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            reason = "an object entry is " + element.ValueKind + ", not an object";
            return null;
        }

        var data = new StageObjectData();
        foreach (var member in element.EnumerateObject())
        {
            var value = member.Value;
            var ok = member.Name switch
            {
                "i" => StageText.TryGetInt(value, out data.i),
                "t" => StageText.TryGetInt(value, out data.t),
                "x" => StageText.TryGetInt(value, out data.x),
                "y" => StageText.TryGetInt(value, out data.y),
                "a" => StageText.TryGetInt(value, out data.a),
                _ => true,
            };
            if (!ok)
            {
                reason = "\"" + member.Name + "\" of an object entry is not a 32-bit integer";
                return null;
            }
        }

        reason = null;
        return data;
    }
}
