namespace Tessel.ServInject;

/// <summary>Per-type injection data; the injector keeps a table of these that nothing fills yet.</summary>
public sealed class InjectEntry
{
}
