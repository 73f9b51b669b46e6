namespace Tessel.Contents;

/// <summary>A content with a typed parameter.</summary>
public abstract class Content<T> : Content
{
    /// <summary>The parameter as T; null stays null, a parameter of another type fails the cast.</summary>
    public new T? Param => base.Param is null ? default : (T)base.Param;
}
