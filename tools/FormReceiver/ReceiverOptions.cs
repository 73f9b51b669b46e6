using System.Net;

namespace Plinkora.Tools.FormReceiver;

/// <summary>Where the receiver listens, which forms it answers and where it stores what comes in.</summary>
public sealed class ReceiverOptions
{
    /// <summary>Loopback unless told otherwise: the receiver is an author's tool, not a public service.</summary>
    public IPAddress Bind { get; set; } = IPAddress.Loopback;

    /// <summary>0 lets the system choose (tests).</summary>
    public int Port { get; set; } = 8787;

    public string StorePath { get; set; } = "submissions.jsonl";

    public string StageFormId { get; set; } = "plinkora-stage";

    public string SupportFormId { get; set; } = "plinkora-support";

    /// <summary>The largest form body accepted; a real submission is a few kilobytes.</summary>
    public long MaxBodyBytes { get; set; } = 256 * 1024;
}
