using System.Diagnostics.CodeAnalysis;

namespace Tessel.Contents;

/// <summary>A parameter that names the content class to create for it.</summary>
public interface IContentParam
{
    [return: DynamicallyAccessedMembers(Content.Constructors)]
    Type GetContentType();
}
