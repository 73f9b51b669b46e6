namespace Tessel.Contents;

/// <summary>A content class with an untyped value for it.</summary>
public class SimpleParam : IContentParam
{
    public SimpleParam(Type type, object? value)
    {
        ContentType = type;
        Value = value;
    }

    public Type ContentType { get; }

    public object? Value { get; }

    public static SimpleParam Create<T>(object? value)
        where T : Content => new(typeof(T), value);

    public Type GetContentType() => ContentType;
}
