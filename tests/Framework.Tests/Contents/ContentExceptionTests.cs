/*
 * Follows an exception from a failing content hook up through the parents to the controller's
 * handler, then its OnException event and at last the log. The first to answer true ends the
 * journey. FailIn picks the hook that throws, and the Handles flags pick who catches it.
 */
using Engine;

namespace Framework.Tests.Contents;

public sealed class ContentExceptionTests : ContentFixture
{
    public enum Catcher
    {
        Nobody,
        Parent,
        Grandparent,
        ControllerHandler,
        OnException,
        ParentHandlerThrows,
        ParentDoesNotRoute,
    }

    /// <summary>
    /// Each row gives the catcher, who is asked in which order, and whether the failure ends up in
    /// the log.
    /// </summary>
    [Theory]
    [InlineData(Catcher.Nobody, new[] { "P", "G", "controller" }, true)]
    [InlineData(Catcher.Parent, new[] { "P" }, false)]
    [InlineData(Catcher.Grandparent, new[] { "P", "G" }, false)]
    [InlineData(Catcher.ControllerHandler, new[] { "P", "G", "controller" }, false)]
    [InlineData(Catcher.OnException, new[] { "P", "G", "controller" }, false)]
    [InlineData(Catcher.ParentHandlerThrows, new[] { "P", "G", "controller" }, true)]
    [InlineData(Catcher.ParentDoesNotRoute, new string[0], false)]
    public void A_failure_in_a_child_boot_travels_up_the_tree_and_is_logged_when_nobody_handles_it(Catcher catcher, string[] seenBy, bool logged)
    {
        var g = P("G");
        var p = P("P");
        var c = P("C");
        c.FailIn = "OnBoot";
        g.Handles = catcher == Catcher.Grandparent;
        p.Handles = catcher == Catcher.Parent;
        // With routing off, P is not asked and the failure goes no further: neither G nor the
        // controller sees it and nothing is logged.
        p.RoutesExceptions = catcher != Catcher.ParentDoesNotRoute;
        var handlerFault = new ArgumentException("handler fault");
        p.HandlerThrows = catcher == Catcher.ParentHandlerThrows ? handlerFault : null;
        Controller.Handles = catcher == Catcher.ControllerHandler;
        var events = new List<string>();
        Controller.OnException += _ =>
        {
            // Only the last subscriber's answer counts.
            events.Add("first");
            return true;
        };
        Controller.OnException += _ =>
        {
            events.Add("event");
            return catcher == Catcher.OnException;
        };
        var root = BootRoot(g);
        g.Children.Clear();
        var parent = (ProbeContent)Await(root.Append<ProbeContent>(p));
        Log.Clear();

        var append = parent.Append<ProbeContent>(c);
        // Await would rethrow the expected failure, so the test only runs frames until the task is
        // done and then inspects it.
        Host.RunUntil(() => append.IsCompleted, 10);

        // The part before the first dot is the content's name, so "P.HandleException probe
        // failure" becomes "P". The controller keeps a separate list, which is added after these.
        var seen = Log.Where(l => l.Contains(".HandleException probe failure", StringComparison.Ordinal)).Select(l => l.Split('.')[0]).ToList();
        seen.AddRange(Controller.Seen.Select(_ => "controller"));

        Assert.Equal(seenBy, seen);
        Assert.Equal(logged, Sink.Contains(LogSeverity.Exception, "probe failure"));
        var thrown = append.Exception!.InnerException;
        // A handler that throws replaces the exception in the task, while the log above still
        // holds the original failure.
        Assert.Same(catcher == Catcher.ParentHandlerThrows ? handlerFault : c.Failure, thrown);
        // The event is raised only when both parents and the controller have declined. A handler
        // that throws counts as declining.
        Assert.Equal(catcher is Catcher.Nobody or Catcher.OnException or Catcher.ParentHandlerThrows ? ["first", "event"] : [], events);
        // The child stays in its parent's list although its boot failed.
        Assert.Single(parent.GetAll<ProbeContent>(false));
    }

    [Fact]
    public void A_failure_inside_suspend_reaches_the_content_itself_first_and_keeps_the_flags_it_set()
    {
        var r = P("R");
        r.FailIn = "OnSuspend";
        r.Handles = true;
        var root = BootRoot(r);

        var suspend = root.Suspend();

        Assert.Same(r.Failure, suspend.Exception!.InnerException);
        Assert.Contains("R.HandleException probe failure", Log);
        // Running was cleared before OnSuspend threw, and the failure does not set it back.
        Assert.False(root.Running);
        Assert.False(Sink.Contains(LogSeverity.Exception, "probe failure"));
    }

    [Fact]
    public void A_cancelled_operation_counts_as_a_failure()
    {
        var r = P("R");
        r.Failure = new OperationCanceledException("stopped");
        r.FailIn = "OnShutdown";
        var root = BootRoot(r);

        var shutdown = root.Shutdown();

        // An OperationCanceledException leaves the task cancelled and not faulted, yet it is still
        // offered to the handler and, being declined, logged.
        Assert.True(shutdown.IsCanceled);
        Assert.Contains("R.HandleException stopped", Log);
        Assert.True(Sink.Contains(LogSeverity.Exception, "stopped"));
    }
}
