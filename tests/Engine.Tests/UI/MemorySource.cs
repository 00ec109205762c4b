using System.Text;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

/// <summary>A package's files in memory.</summary>
internal sealed class MemorySource : Dictionary<string, byte[]>, IUIPackageSource
{
    public MemorySource()
    {
    }

    /// <summary>A package of one description file.</summary>
    public MemorySource(string description) => this[UIPackage.DescriptionFile] = Encoding.UTF8.GetBytes(description);

    public string Description => "memory";

    public byte[]? Read(string name) => TryGetValue(name, out var b) ? b : null;
}
