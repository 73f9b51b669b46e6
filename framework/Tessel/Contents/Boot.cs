using Engine;
using Tessel.Logger;

namespace Tessel.Contents;

/// <summary>
/// The entry component of the start-up scene: sets the frame rate, initialises the framework logs and boots the
/// controller with the boot list. Subclasses build their own list by overriding <see cref="CreateBootParam"/>.
/// </summary>
public class Boot : Behaviour
{
    /// <summary>The controller to boot; when unset, the one on the same object.</summary>
    public ContentsController? Controller { get; set; }

    public List<IContentParam> BootContents { get; } = [];

    public bool ParallelBoot { get; set; }

    /// <summary>The controller's boot; nobody awaits it, failures inside the tree are logged by the tree itself.</summary>
    public Task? BootTask { get; private set; }

    protected override void Start()
    {
        Application.TargetFrameRate = 60;
        ContentsLog.Init();
        Log.Init();
        var param = CreateBootParam();
        var controller = Controller ?? GetComponent<ContentsController>()
            ?? throw new InvalidOperationException("Boot has no ContentsController");
        BootTask = controller.Boot(param);
    }

    protected virtual BootParam CreateBootParam()
    {
        var param = new BootParam { ParallelBoot = ParallelBoot };
        param.BootContents.AddRange(BootContents);
        return param;
    }
}
