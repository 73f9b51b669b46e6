namespace Plinkora.Tools.CrashProbe;

/// <summary>
/// When one run of the game is killed: right after its n-th announced save (<see cref="AfterSaving"/> &gt; 0), or
/// after its n-th line of output whatever it says (the boot included), then after a spin of
/// <see cref="Spins"/> rounds of the processor's pause, so the kill falls anywhere inside the save that follows.
/// </summary>
internal sealed record KillPlan(int AfterSaving, int AfterLines, int Spins)
{
    /// <summary>
    /// Mostly inside a save: one of the first announced ones, with a spin drawn so short spins (the write itself)
    /// come more often than long ones (the frames before and after); sometimes after one of the first lines, where the boot reads and writes both files again.
    /// </summary>
    public static KillPlan Draw(Random random, int maxSpins, int maxSaves)
    {
        var u = random.NextDouble();
        var spins = (int)(u * u * maxSpins);
        return random.Next(100) < 20
            ? new KillPlan(0, random.Next(0, 8), spins)
            : new KillPlan(random.Next(1, Math.Max(1, maxSaves) + 1), 0, spins);
    }

    public override string ToString() =>
        (AfterSaving > 0 ? "after save " + AfterSaving : "after line " + AfterLines) + " and " + Spins + " spins";
}
