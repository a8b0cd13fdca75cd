using TumbleRun.Publisher;
using TumbleRun.State;

namespace TumbleRun.Tests.State;

internal static class StateFixture
{
    /// <summary>Starts the game state on <paramref name="store"/> with remote values from <paramref name="remoteJson"/>.</summary>
    public static void StartUp(ISaveStore? store, string remoteJson = "{}")
    {
        Tessel.Start(TesselSettings.Offline, RemoteConfigStore.FromJson(remoteJson));
        PublicParam.Begin(store);
        PublicParam.RunStartUp();
    }

    /// <summary>Game state with no store (memory only), for the catalogue rules.</summary>
    public static void Fresh(string remoteJson = "{}") => StartUp(null, remoteJson);
}
