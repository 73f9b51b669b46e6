namespace Tessel.Contents;

/// <summary>The root of the tree: boots the contents of its <see cref="BootParam"/> in order or all together.</summary>
public class RootContent : Content<BootParam>
{
    protected override async Task OnRun()
    {
        var param = Param;
        if (param is null)
        {
            return;
        }

        if (!param.ParallelBoot)
        {
            foreach (var entry in param.BootContents)
            {
                await Append(entry);
            }

            return;
        }

        var boots = new Task[param.BootContents.Count];
        for (var i = 0; i < boots.Length; i++)
        {
            boots[i] = Append(param.BootContents[i]);
        }

        await Task.WhenAll(boots);
    }
}
