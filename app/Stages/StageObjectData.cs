using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine;

namespace App.Stages;

/// <summary>
/// One placed object of a player-made stage: master id, edit type, position times 100 and angle in degrees,
/// all integers so the text form stays short and exact.
/// </summary>
public sealed class StageObjectData
{
#pragma warning disable IDE1006 // The stage text's keys are these one-letter field names.
    private int i;

    private int t;

    private int x;

    private int y;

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

    /// <summary>
    /// Reads one record, the reader on its first token. Members it does not know are ignored and missing ones stay 0;
    /// anything else refuses the record, and the reader is left at the record's end so the text around it reads on.
    /// </summary>
    internal static StageObjectData? Read(ref Utf8JsonReader reader, out string? reason)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reason = "an object entry is " + JsonCells.Describe(reader.TokenType) + ", not an object";
            StageText.SkipValue(ref reader);
            return null;
        }

        var depth = reader.CurrentDepth;
        var data = new StageObjectData();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            JsonCells.RequireTextName(ref reader);
            string member;
            bool ok;
            if (reader.ValueTextEquals("i"u8))
            {
                (member, ok) = ("i", StageText.TryReadInt(ref reader, out data.i));
            }
            else if (reader.ValueTextEquals("t"u8))
            {
                (member, ok) = ("t", StageText.TryReadInt(ref reader, out data.t));
            }
            else if (reader.ValueTextEquals("x"u8))
            {
                (member, ok) = ("x", StageText.TryReadInt(ref reader, out data.x));
            }
            else if (reader.ValueTextEquals("y"u8))
            {
                (member, ok) = ("y", StageText.TryReadInt(ref reader, out data.y));
            }
            else if (reader.ValueTextEquals("a"u8))
            {
                (member, ok) = ("a", StageText.TryReadInt(ref reader, out data.a));
            }
            else
            {
                reader.Skip();
                continue;
            }

            if (!ok)
            {
                reason = "\"" + member + "\" of an object entry is " + JsonCells.Describe(reader.TokenType) + ", not a 32-bit integer";
                StageText.SkipValue(ref reader);
                JsonCells.SkipToEnd(ref reader, JsonTokenType.EndObject, depth);
                return null;
            }
        }

        reason = null;
        return data;
    }
}
