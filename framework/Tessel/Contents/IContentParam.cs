namespace Tessel.Contents;

/// <summary>A parameter that names the content class to create for it.</summary>
public interface IContentParam
{
    Type GetContentType();
}
