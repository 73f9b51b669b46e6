namespace Network;

/// <summary>A bare GET of the server's base address, tried twice with a ten-second limit; it proves the server answers.</summary>
public sealed class TestAPI : IAPI<TestAPIResponse>
{
    public Method Method => Method.GET;

    public int AutoRetryCount => 2;

    public int Timeout => 10;

    public string CreatePath() => string.Empty;

    public string ParamToJson() => string.Empty;

    public TestAPIResponse CreateResponse(string json) => new(json);
}

/// <summary>The server's answer to <see cref="TestAPI"/>, kept as it came.</summary>
public sealed class TestAPIResponse
{
    public TestAPIResponse(string result) => Result = result;

    public string Result { get; }
}
