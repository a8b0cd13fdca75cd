namespace TumbleRun.State;

public sealed partial class PublicParam
{
    // A replay is a film of a run already played: its finish pays, its level-up and its box show on
    // the screens as they did, but none of it is the player's. From the film's start to the next
    // start of the play scene the progress is not written, and then it is put back as it was.
    private (System.Reflection.FieldInfo field, object? value)[]? filmTaken;
    private Dictionary<string, List<int>>? filmPrices;
    private int filmPlayerLevel;

    /// <summary>A replay is playing: the progress is held out of the store until <see cref="EndFilm"/>.</summary>
    public bool Filming => filmTaken != null;

    /// <summary>Takes the progress as it is now (the saved one) and withholds every save of it from here on.</summary>
    public void BeginFilm()
    {
        if (filmTaken != null) return;
        filmPlayerLevel = playerLevel;
        filmTaken = [.. ProgressFields.Select(f => (f, Copy(f.GetValue(this))))];
        filmPrices = suitPrices.ToDictionary(p => p.Key, p => new List<int>(p.Value), StringComparer.Ordinal);
    }

    /// <summary>Puts the progress back as it was at <see cref="BeginFilm"/>; saves reach the store again.</summary>
    public void EndFilm()
    {
        if (filmTaken is not { } taken) return;
        filmTaken = null;
        foreach (var (field, value) in taken) field.SetValue(this, Copy(value));
        foreach (var (suit, prices) in filmPrices!) suitPrices[suit] = new List<int>(prices);
        filmPrices = null;
        playerLevel = filmPlayerLevel;
        pendingProgress = false;
        pendingKeys.RemoveWhere(IsProgressKey);
    }

    private static bool IsProgressKey(string key) => Array.IndexOf(progressKeys, key) >= 0;

    /// <summary>The fields behind the progress keys (a key is its field's name), but the suits' prices (taken apart).</summary>
    private static System.Reflection.FieldInfo[] ProgressFields => progressFields ??=
        [.. progressKeys.Where(k => SuitOfKey(k) == null).Select(k => typeof(PublicParam).GetField(k, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            ?? throw new InvalidOperationException($"no field behind the save key {k}"))];

    private static System.Reflection.FieldInfo[]? progressFields;
}
