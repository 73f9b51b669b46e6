using System.Diagnostics.CodeAnalysis;

namespace Tessel.Contents;

/// <summary>Base of typed parameter classes that create a content of class <typeparamref name="T"/>.</summary>
public abstract class ContentParam<[DynamicallyAccessedMembers(Content.Constructors)] T> : IContentParam
    where T : Content
{
    [return: DynamicallyAccessedMembers(Content.Constructors)]
    public Type GetContentType() => typeof(T);
}
