using Skyhaul.Testing;

namespace Skyhaul.Tests;

/// <summary>A test on a <see cref="SmallFileSystem"/>: skipped, and reported so, where none can be mounted.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SmallFileSystemFactAttribute : FactAttribute
{
    public SmallFileSystemFactAttribute()
    {
        if (!SmallFileSystem.CanMount)
        {
            Skip = "Needs a small tmpfs: Linux and the right to mount (run as root).";
        }
    }
}
