/*
 * Covers modal children, which are contents that run until they deliver a typed result to the
 * caller. The Question probe lets a test decide when the answer arrives, so the parent can be
 * examined while it is still waiting. The tests check what a waiting parent refuses, which classes
 * are refused as modal, and how cancellation ends the wait.
 */
using Tessel.Contents;

namespace Framework.Tests.Contents;

public sealed class ModalContentTests : ContentFixture
{
    private sealed class Question : ProbeContent, IModalContent<int>
    {
        public TaskCompletionSource<int> Answer { get; } = new();

        public Task<int> GetModalResult(CancellationToken token)
        {
            // Without this registration a cancelled modal would wait for its answer forever. The
            // Try form lets a cancellation that comes after the answer pass without an exception.
            token.Register(() => Answer.TrySetCanceled(token));
            return Answer.Task;
        }
    }

    [Fact]
    public void A_modal_child_runs_to_its_result_and_blocks_its_parent_meanwhile()
    {
        var root = BootRoot(P("R"));
        var other = (ProbeContent)Await(root.Append<ProbeContent>(P("other")));

        var modal = root.Modal<Question, int>(P("Q"), CancellationToken.None);
        var question = root.Get<Question>(false)!;

        Assert.True(root.IsWaitModalContent);
        // Append and Switch throw straight from the call, whereas a second Modal returns a faulted
        // task, which is why its message is read from Exception.InnerException.
        Assert.Equal("wait modal content do not use Append",
            Assert.Throws<InvalidOperationException>(() => { _ = root.Append<ProbeContent>(P("x")); }).Message);
        Assert.Equal("wait modal content. not use Switch",
            Assert.Throws<InvalidOperationException>(() => { _ = root.Switch<ProbeContent>(P("x")); }).Message);
        Assert.Equal("modal content not use Switch. use ResultModal.",
            Assert.Throws<InvalidOperationException>(() => { _ = question.Switch<ProbeContent>(P("x")); }).Message);
        var second = root.Modal<Question, int>(P("Q2"), CancellationToken.None);
        Assert.Equal("wait modal content do not use Modal", second.Exception!.InnerException!.Message);
        // Waiting for a modal blocks new children but does not stop a sibling that is already
        // running.
        Assert.True(other.Running);

        question.Answer.SetResult(42);

        Assert.Equal(42, Await(modal));
        Assert.Contains("Q.OnShutdown", Log);
        Assert.False(root.IsWaitModalContent);
        Assert.Equal([other], root.GetAll<Content>(false));
    }

    [Fact]
    public void A_class_that_is_not_modal_for_the_result_type_is_refused()
    {
        var root = BootRoot(P("R"));

        var notModal = root.Modal<ProbeContent, int>(P("x"));
        // Question is modal for int only, so asking it for a string is refused just like a class
        // that is not modal at all.
        var wrongResult = root.Modal<Question, string>(P("y"));

        var ex = Assert.IsType<ArgumentException>(notModal.Exception!.InnerException);
        Assert.Equal("type", ex.ParamName);
        Assert.StartsWith("not modal content ProbeContent", ex.Message, StringComparison.Ordinal);
        Assert.StartsWith("not modal content Question", wrongResult.Exception!.InnerException!.Message, StringComparison.Ordinal);
        Assert.False(root.HasChildren);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_modal_ends_in_cancellation_when_its_token_or_its_parent_holder_is_cancelled(bool byHolder)
    {
        var root = BootRoot(P("R"));
        var parent = (ProbeContent)Await(root.Append<ProbeContent>(P("P")));
        using var source = new CancellationTokenSource();

        var modal = parent.Modal<Question, int>(P("Q"), source.Token);
        if (byHolder)
        {
            // The caller's token stays uncancelled in this case, so shutting down the parent must
            // be enough to end the modal.
            Await(parent.Shutdown());
        }
        else
        {
            source.Cancel();
        }

        Host.RunUntil(() => modal.IsCompleted, 10);
        Assert.True(modal.IsCanceled);
    }
}
