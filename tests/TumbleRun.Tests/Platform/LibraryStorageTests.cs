using Jitter2;

namespace TumbleRun.Tests.Platform;

/// <summary>The physics library's own members the game sizes and switches: a new library release must still have them.</summary>
public sealed class LibraryStorageTests
{
    [Fact]
    public void Every_library_member_the_storage_relies_on_is_there()
    {
        var world = new World();
        var missing = LibraryStorage.Missing(world);
        Assert.True(missing.Count == 0,
            "the physics library no longer has what LibraryStorage (src/TumbleRun.Platform/physics/LibraryStorage.cs) reads by name, "
            + "so play would quietly allocate mid-step, wake bodies late or number them apart from a fresh run. "
            + "Find each member's new name in the library release and update LibraryStorage, or keep the release it was written for:\n  "
            + string.Join("\n  ", missing));
    }
}
