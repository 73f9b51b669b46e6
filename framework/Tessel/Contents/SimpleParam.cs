/*
 * Pairs a content class with an untyped value, both fixed at construction; the annotations make
 * trimming keep the constructors of that class, so it can still be created through reflection.
 */
using System.Diagnostics.CodeAnalysis;

namespace Tessel.Contents;

/// <summary>A content class with an untyped value for it.</summary>
public class SimpleParam : IContentParam
{
    public SimpleParam([DynamicallyAccessedMembers(Content.Constructors)] Type type, object? value)
    {
        ContentType = type;
        Value = value;
    }

    [DynamicallyAccessedMembers(Content.Constructors)]
    public Type ContentType { get; }

    public object? Value { get; }

    public static SimpleParam Create<[DynamicallyAccessedMembers(Content.Constructors)] T>(object? value)
        where T : Content => new(typeof(T), value);

    [return: DynamicallyAccessedMembers(Content.Constructors)]
    public Type GetContentType() => ContentType;
}
