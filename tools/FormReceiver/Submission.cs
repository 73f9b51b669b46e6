namespace Plinkora.Tools.FormReceiver;

/// <summary>One stored form submission: its number in the store, when it came, through which form, and its fields in order.</summary>
public sealed record Submission(long Id, DateTimeOffset ReceivedAt, FormKind Form, string FormId, IReadOnlyList<KeyValuePair<string, string>> Fields)
{
    public string? Field(string key)
    {
        foreach (var field in Fields)
        {
            if (field.Key == key)
            {
                return field.Value;
            }
        }

        return null;
    }
}
