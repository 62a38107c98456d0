namespace Engine.Serialization;

/// <summary>
/// An asset whose stored fields must agree with one another, e.g. counts with the arrays they count. The loader runs
/// the check once the fields are read, so that a file that breaks the agreement fails to load instead of failing later.
/// </summary>
public interface IStoredDataCheck
{
    /// <summary>Throws the error of <paramref name="context"/>'s member that disagrees (<see cref="ReadContext.Member"/>).</summary>
    void CheckStoredData(ReadContext context);
}
