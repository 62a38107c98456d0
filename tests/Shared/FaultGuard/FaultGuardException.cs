namespace Engine.Tests.Shared;

/// <summary>Fails a test during which the engine logged faults it isolated, though the test does not expect any.</summary>
public sealed class FaultGuardException(IReadOnlyList<LogEntry> faults) : Exception(Describe(faults), faults[0].Exception)
{
    static string Describe(IReadOnlyList<LogEntry> faults) =>
        $"{faults.Count} fault(s) were logged during the test; mark it [ExpectsFaults] if it means them:" +
        string.Concat(faults.Select(f => $"{Environment.NewLine}  {f.Message} ({f.Exception!.GetType().FullName})"));
}
