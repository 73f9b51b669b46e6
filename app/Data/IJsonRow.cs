using System.Text.Json;

namespace App.Data;

/// <summary>A row that reads its own members from a table document, without reflection.</summary>
internal interface IJsonRow
{
    /// <summary>
    /// Called with the reader on a member name. Reads the member's value and returns true, or returns false without
    /// moving for a member the row does not know (the caller skips it).
    /// </summary>
    bool ReadMember(ref Utf8JsonReader reader);
}
