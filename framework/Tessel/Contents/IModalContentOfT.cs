namespace Tessel.Contents;

/// <summary>A modal content that produces a result of type <typeparamref name="T"/>.</summary>
public interface IModalContent<T> : IModalContent
{
    Task<T> GetModalResult(CancellationToken token);
}
