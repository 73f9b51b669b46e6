using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// Reading the stage server's published list on the game thread, where its answer is checked: a full page of real
/// rows, and the worst answers a hostile server can send within the size limit (hostile rows up to the limit, and one
/// huge title), which bound what one answer can cost a frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PublishedListBenchmarks
{
    private const string Layout = "{\\\"i\\\":1,\\\"ro\\\":[{\\\"i\\\":1001,\\\"t\\\":0,\\\"x\\\":-240,\\\"y\\\":480,\\\"a\\\":0},{\\\"i\\\":1002,\\\"t\\\":0,\\\"x\\\":245,\\\"y\\\":-255,\\\"a\\\":0}],\\\"lo\\\":[{\\\"i\\\":2,\\\"t\\\":0,\\\"x\\\":120,\\\"y\\\":-260,\\\"a\\\":345},{\\\"i\\\":2,\\\"t\\\":0,\\\"x\\\":290,\\\"y\\\":-190,\\\"a\\\":90}],\\\"io\\\":[{\\\"i\\\":2,\\\"t\\\":1,\\\"x\\\":-160,\\\"y\\\":200,\\\"a\\\":340}]}";

    private static readonly HashSet<int> s_Kinds = [1001, 1002, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

    private string m_FullPage = string.Empty;
    private string m_HostileRows = string.Empty;
    private string m_HugeTitle = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        m_FullPage = Page(Enumerable.Range(1, PublishedApi.PageRows).Select(i => Row(i, "Stage " + i, Layout)));

        // Rows of 199 objects each, one of them of an unknown kind: every one is read whole, then refused.
        var objects = string.Join(',', Enumerable.Range(0, 198).Select(n => "{\\\"i\\\":1,\\\"t\\\":1,\\\"x\\\":0,\\\"y\\\":0,\\\"a\\\":0}")) + ",{\\\"i\\\":4242,\\\"t\\\":1,\\\"x\\\":0,\\\"y\\\":0,\\\"a\\\":0}";
        var busy = "{\\\"i\\\":1,\\\"ro\\\":[{\\\"i\\\":1001,\\\"t\\\":0,\\\"x\\\":0,\\\"y\\\":0,\\\"a\\\":0},{\\\"i\\\":1002,\\\"t\\\":0,\\\"x\\\":0,\\\"y\\\":0,\\\"a\\\":0}],\\\"lo\\\":[],\\\"io\\\":[" + objects + "]}";
        var hostile = new List<string>();
        var size = 0;
        for (var i = 1; size < PublishedRows.MaxAnswerChars - 10_000 && i <= PublishedRows.MaxItems; i++)
        {
            var row = Row(i, "Stage " + i, busy);
            size += row.Length + 1;
            hostile.Add(row);
        }

        m_HostileRows = Page(hostile);
        m_HugeTitle = Page([Row(1, new string('M', PublishedRows.MaxAnswerChars - 1000), Layout)]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// full page {m_FullPage.Length} chars, hostile rows {hostile.Count} in {m_HostileRows.Length} chars, huge title {m_HugeTitle.Length} chars"));
    }

    [Benchmark]
    public int ReadFullPage() => PublishedRows.ReadAnswer(m_FullPage, s_Kinds.Contains, out _)!.Rows.Count;

    [Benchmark]
    public int RefuseHostileRowsAtTheLimit() => PublishedRows.ReadAnswer(m_HostileRows, s_Kinds.Contains, out _)!.Refused;

    [Benchmark]
    public int RefuseHugeTitle() => PublishedRows.ReadAnswer(m_HugeTitle, s_Kinds.Contains, out _)!.Refused;

    private static string Row(int id, string title, string stage) => string.Create(
        CultureInfo.InvariantCulture,
        $"{{\"id\":{id},\"version\":{id},\"group\":{1 + (id % 3)},\"title\":\"{title}\",\"userName\":\"Author {id}\",\"userId\":\"0b1acd468fe9079eeadfe73523b5c9f8\",\"clears\":{id * 7},\"stage\":\"{stage}\",\"code\":\"PLK1-x\"}}");

    private static string Page(IEnumerable<string> rows) =>
        new StringBuilder("{\"version\":100000,\"since\":0,\"more\":false,\"stages\":[").AppendJoin(',', rows).Append("]}").ToString();
}
