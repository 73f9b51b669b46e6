using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// Stage codes: writing a code for a small and a busy board, reading it back with every check, and refusing a
/// pasted text at the size limit (the worst an untrusted paste can cost before it is turned away).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StageCodeBenchmarks
{
    private static readonly HashSet<int> s_Kinds = [1001, 1002, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

    private StageData m_Stage = null!;
    private string m_Code = string.Empty;
    private string m_Oversize = string.Empty;

    [Params(3, 42)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder("{\"i\":1,\"ro\":[{\"i\":1001,\"t\":0,\"x\":-150,\"y\":425,\"a\":0},{\"i\":1002,\"t\":0,\"x\":180,\"y\":-390,\"a\":0}],\"lo\":[],\"io\":[");
        for (var n = 0; n < Objects - 2; n++)
        {
            sb.Append(n > 0 ? "," : string.Empty).Append(CultureInfo.InvariantCulture, $"{{\"i\":{1 + (n % 9)},\"t\":1,\"x\":{(n * 15) - 300},\"y\":{(n * 23) - 480},\"a\":{n * 5 % 360}}}");
        }

        m_Stage = StageData.FromJson(sb.Append("]}").ToString())!;
        m_Code = StageCode.Encode(m_Stage);
        m_Oversize = StageCode.Prefix + new string('A', StageCode.MaxCodeLength - StageCode.Prefix.Length);
        Console.WriteLine($"// {Objects} objects: stage text {m_Stage.ToJson().Length} chars, code {m_Code.Length} chars");
    }

    [Benchmark]
    public string Encode() => StageCode.Encode(m_Stage);

    [Benchmark]
    public bool Decode() => StageCode.TryDecode(m_Code, s_Kinds.Contains, out _, out _, out _);

    [Benchmark]
    public bool RefuseLargestPaste() => StageCode.TryDecode(m_Oversize, s_Kinds.Contains, out _, out _, out _);
}
