namespace Tessel.Contents;

/// <summary>Marks a content that runs as a modal child: its parent waits for its result.</summary>
public interface IModalContent
{
}
