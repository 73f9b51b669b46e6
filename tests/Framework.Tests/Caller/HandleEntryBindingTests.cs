/*
 * Compares the two ways HandleEntry binds methods marked with Handle: Build with runtimeCode true
 * and with runtimeCode false. A call goes from Build to GetCall with a key, then Bind to an
 * instance, then Invoke with one untyped argument. The handlers that return write a line into a
 * list on their own instance, so the tests can compare effects as well as the returned bool.
 */
using Tessel.Caller;

namespace Framework.Tests.Caller;

/// <summary>
/// A natively compiled build binds handlers without making code at run time (reflection for the parameter types the
/// framework has no typed call for); its bound calls must answer and act exactly as the typed ones.
/// </summary>
public sealed class HandleEntryBindingTests
{
    public enum Tab
    {
        Easy,
        Hard,
    }

    public readonly record struct Point(int X, int Y);

    public class Shape
    {
    }

    public sealed class Circle : Shape
    {
    }

    private sealed class Handlers
    {
        public List<string> Calls { get; } = [];

        [Handle("none")]
        private void None() => Calls.Add("none");

        [Handle("int")]
        private void Int(int v) => Calls.Add("int " + v);

        [Handle("enum")]
        private void Enum(Tab tab) => Calls.Add("enum " + tab);

        [Handle("struct")]
        private void Struct(Point p) => Calls.Add("struct " + p.X + "," + p.Y);

        [Handle("class")]
        private void Class(Shape s) => Calls.Add("class " + s.GetType().Name);

        [Handle("answer")]
        private bool Answer(string s)
        {
            Calls.Add("answer " + s);
            return true;
        }

        [Handle("throws")]
        private void Throws(Tab tab) => throw new InvalidOperationException("thrown " + tab);
    }

    /// <summary>
    /// Pairs a key with a fitting, a wrong or a missing argument. No expected answer is listed,
    /// because the typed call sets it: for "int" with 3L, the reflected call only has to do what
    /// the typed one does.
    /// </summary>
    public static TheoryData<string, object?> Cases() => new()
    {
        { "none", null },
        { "none", 1 },
        { "int", 3 },
        { "int", 3L },
        { "int", null },
        { "enum", Tab.Hard },
        { "enum", 1 },
        { "enum", null },
        { "struct", new Point(2, 5) },
        { "struct", "not a point" },
        { "class", new Circle() },
        { "class", new object() },
        { "class", null },
        { "answer", "x" },
        { "answer", 7 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_handler_bound_without_run_time_code_answers_and_acts_as_a_typed_one(string key, object? prm)
    {
        // Two instances keep the two records apart; with a shared one the lists would be equal
        // whatever the calls did.
        var typed = new Handlers();
        var reflected = new Handlers();
        var typedCall = HandleEntry.Build(typeof(Handlers), runtimeCode: true).GetCall(key).Bind(typed);
        var reflectedCall = HandleEntry.Build(typeof(Handlers), runtimeCode: false).GetCall(key).Bind(reflected);

        Assert.Equal(typedCall.Invoke(prm), reflectedCall.Invoke(prm));
        Assert.Equal(typed.Calls, reflected.Calls);
    }

    [Fact]
    public void Without_run_time_code_a_handler_runs_and_its_exception_comes_out_as_thrown()
    {
        var handlers = new Handlers();
        var entry = HandleEntry.Build(typeof(Handlers), runtimeCode: false);

        Assert.True(entry.GetCall("enum").Bind(handlers).Invoke(Tab.Easy));
        Assert.True(entry.GetCall("class").Bind(handlers).Invoke(new Circle()));
        Assert.True(entry.Invoke(handlers, "answer", "slow"));
        // Assert.Throws accepts only the exact type, so a TargetInvocationException wrapped around
        // the fault by reflection would fail here.
        var thrown = Assert.Throws<InvalidOperationException>(() => entry.GetCall("throws").Bind(handlers).Invoke(Tab.Hard));

        Assert.Equal("thrown Hard", thrown.Message);
        Assert.Equal(["enum Easy", "class Circle", "answer slow"], handlers.Calls);
    }
}
