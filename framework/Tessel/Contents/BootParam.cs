using System.Diagnostics.CodeAnalysis;

namespace Tessel.Contents;

/// <summary>The root's parameter: the contents to boot under the root, one after another or all together.</summary>
public class BootParam : IContentParam
{
    public bool ParallelBoot { get; set; }

    public List<IContentParam> BootContents { get; } = [];

    [return: DynamicallyAccessedMembers(Content.Constructors)]
    public Type GetContentType() => typeof(RootContent);

    public void Add<[DynamicallyAccessedMembers(Content.Constructors)] T>(object? prm)
        where T : Content => BootContents.Add(SimpleParam.Create<T>(prm));
}
