namespace Network;

/// <summary>The HTTP methods the game server is spoken to with.</summary>
public enum Method
{
    GET = 0,
    POST = 1,
}
