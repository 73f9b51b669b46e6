/*
 * Runs the Boot component for a frame, waits for its boot task and checks the frame rate, the
 * loggers and the order of the booted contents.
 */
using Engine;
using Tessel.Contents;
using Tessel.Logger;

namespace Framework.Tests.Contents;

public sealed class BootTests : ContentFixture
{
    private sealed class FixedBoot : Boot
    {
        /// <summary>
        /// Static because AddComponent creates the component, which leaves no constructor call to
        /// pass the list through.
        /// </summary>
        public static List<string>? Log { get; set; }

        protected override BootParam CreateBootParam()
        {
            var param = base.CreateBootParam();
            param.Add<ProbeContent>(new Probe("added", Log!));
            return param;
        }
    }

    [Fact]
    public void The_entry_component_sets_the_frame_rate_initialises_the_logs_and_boots_its_list()
    {
        // The fixture has already set a sink, so both loggers are cleared to prove that Boot fills
        // them.
        ContentsLog.Logger = null;
        Tessel.Logger.Log.Logger = null;
        Application.TargetFrameRate = 30;
        FixedBoot.Log = Log;
        var boot = Controller.GameObject.AddComponent<FixedBoot>();
        boot.BootContents.Add(SimpleParam.Create<ProbeContent>(P("listed")));

        Host.Step();
        Host.Await(boot.BootTask!);

        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Same(EngineLogger.Instance, ContentsLog.Logger);
        Assert.Same(EngineLogger.Instance, Tessel.Logger.Log.Logger);
        Assert.Equal(["listed", "added"], Controller.GetAll<ProbeContent>().Select(c => c.Probe.Name));
    }
}
