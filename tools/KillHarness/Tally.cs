namespace PlankRacers.KillHarness;

/// <summary>Counts of what went wrong over a series of kills, with the first example of each.</summary>
public sealed class Tally
{
    public int Kills, Unreadable, Lost, Backwards, Errors, Stalled;
    public readonly List<string> Examples = new();

    /// <summary>Checks the folder after a kill against the state before it; returns the state to compare the next with.</summary>
    public StoredState After(string folder, StoredState before, string moment)
    {
        Kills++;
        var after = StoredState.Read(folder);
        if (after.Unreadable != null)
        {
            Note(ref Unreadable, $"{moment}: unreadable: {after.Unreadable}");
            return before;
        }
        var (back, lost) = StoredState.Compare(before, after);
        if (back != null) Note(ref Backwards, $"{moment}: {back}");
        if (lost != null) Note(ref Lost, $"{moment}: {lost}");
        foreach (var e in GameProcess.LoggedErrors(folder)) Note(ref Errors, $"{moment}: the game logged {e}");
        return after;
    }

    public void Note(ref int counter, string example)
    {
        counter++;
        if (Examples.Count < 10) Examples.Add(example);
    }

    public bool Clean => Unreadable + Lost + Backwards + Errors + Stalled == 0;

    public string Summary => $"{Kills} kills, {Unreadable} unreadable, {Lost} lost, {Backwards} backwards, {Errors} errors logged, {Stalled} restarts that did not go on";
}
