namespace Network;

/// <summary>One kind of call to the game server: how it is sent, how often it is tried and where it goes.</summary>
public interface IAPI
{
    Method Method { get; }

    /// <summary>The number of attempts, the first one included.</summary>
    int AutoRetryCount { get; }

    /// <summary>Seconds a GET may take; a POST waits as long as the transport does.</summary>
    int Timeout { get; }

    /// <summary>The text appended to the server's base address.</summary>
    string CreatePath();

    /// <summary>The JSON body of a POST.</summary>
    string ParamToJson();
}
