using TumbleRun.Publisher;
using TumbleRun.State;

namespace TumbleRun.Tests.State;

internal static class StateFixture
{
    /// <summary>A game state of its own (no engine's), started on <paramref name="store"/> with remote values from <paramref name="remoteJson"/>.</summary>
    public static PublicParam StartUp(ISaveStore? store, string remoteJson = "{}") => StartUp(new PublicParam(), store, remoteJson);

    /// <summary>Starts <paramref name="state"/> (an engine's) on <paramref name="store"/> with remote values from <paramref name="remoteJson"/>.</summary>
    public static PublicParam StartUp(PublicParam state, ISaveStore? store, string remoteJson = "{}")
    {
        state.Begin(store);
        state.RunStartUp(Tessel.Open(TesselSettings.Offline, RemoteConfigStore.FromJson(remoteJson)).Vars);
        return state;
    }

    /// <summary>Game state with no store (memory only), for the catalogue rules.</summary>
    public static PublicParam Fresh(string remoteJson = "{}") => StartUp(null, remoteJson);
}
