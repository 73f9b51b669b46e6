namespace Tessel.Contents;

/// <summary>Base of typed parameter classes that create a content of class <typeparamref name="T"/>.</summary>
public abstract class ContentParam<T> : IContentParam
    where T : Content
{
    public Type GetContentType() => typeof(T);
}
