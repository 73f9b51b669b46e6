namespace Tessel.Caller;

/// <summary>A registered receiver; disposing it unregisters it.</summary>
public interface IPath : IDisposable
{
    string Key { get; }

    bool Enabled { get; set; }
}
