using TumbleRun.Platform;

namespace TumbleRun.State;

public sealed partial class PublicParam
{
    // One player action can touch the progress several times (a purchase spends the coins, then
    // marks the part owned and worn); saved one by one, a crash between two saves keeps half of
    // it. Inside SaveTogether the saves only mark what changed, and it all commits once at the end.
    private int togetherDepth;
    private bool runEndHeld;
    private bool pendingProgress;
    private readonly SortedSet<string> pendingKeys = new(StringComparer.Ordinal);

    private bool Deferring => togetherDepth > 0 || runEndHeld;

    // writes that belong to the end of a run besides the progress (the best run's ghost)
    private readonly List<Action<ISaveStore>> runEndWrites = [];

    /// <summary>
    /// A write that belongs to the end of the current run: it commits in the same transaction as
    /// the next write of the progress (the run's results), so a crash keeps both or neither.
    /// </summary>
    public void WithRunEnd(Action<ISaveStore> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        runEndWrites.Add(write);
    }

    /// <summary>A run left before its end was saved: what it would have written with it goes too.</summary>
    public void DropRunEndWrites() => runEndWrites.Clear();

    /// <summary>Whether the last write of the progress failed (a full or read-only disk): the store holds older values than the game.</summary>
    public bool SaveFailed => saveFailing;

    /// <summary>
    /// Runs one player action and commits every save it asks for as one transaction when it
    /// returns: all of it reaches the store, or (after a crash) none. Nested calls join the outer
    /// one. An action that throws commits nothing; the game state it changed is written by the
    /// next save.
    /// </summary>
    public void SaveTogether(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        togetherDepth++;
        try
        {
            action();
        }
        catch
        {
            togetherDepth--;
            throw;
        }
        togetherDepth--;
        if (!Deferring) Flush();
    }

    /// <summary>
    /// The end of a finished run saves the car points, then the salary and the pending level-up;
    /// kept apart, a crash between them replays a level whose car points are already counted. From
    /// here every save waits until <see cref="ReleaseRunEnd"/>, when it all commits at once.
    /// </summary>
    public void HoldForRunEnd() => runEndHeld = true;

    /// <summary>Ends <see cref="HoldForRunEnd"/> and commits what it held (at the end of the current <see cref="SaveTogether"/>, if one is open).</summary>
    public void ReleaseRunEnd()
    {
        if (!runEndHeld) return;
        runEndHeld = false;
        if (!Deferring) Flush();
    }

    private void Flush()
    {
        if (!pendingProgress && pendingKeys.Count == 0) return;
        var store = Store;
        bool progress = pendingProgress;
        List<string> keys = [.. pendingKeys];
        pendingProgress = false;
        pendingKeys.Clear();
        if (store is null) return;
        if (Filming)
        {
            progress = false;
            keys.RemoveAll(IsProgressKey);
        }
        WriteGuarded(() =>
        {
            if (progress) WriteProgress();
            foreach (var key in keys)
                if (!progress || !IsProgressKey(key)) SaveKey(store, key);
        });
    }

    private void ResetTogether()
    {
        togetherDepth = 0;
        runEndHeld = false;
        pendingProgress = false;
        pendingKeys.Clear();
        runEndWrites.Clear();
    }
}
