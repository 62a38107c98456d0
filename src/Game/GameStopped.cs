using Engine.Host;
using Engine.Serialization;

namespace Game;

/// <summary>
/// A failure that stops the game, with its exit code and what the game was doing:
/// "cannot load the scene: demo.scene.json: object 'Player' component 'Mover' field 'speed': expected a number".
/// </summary>
sealed class GameStopped(int exitCode, string doing, Exception cause) : Exception($"{doing}: {Describe(cause)}", cause)
{
    public int ExitCode { get; } = exitCode;

    /// <summary>
    /// Loader errors name their file and field already, and file-system and window failures their file, folder or window;
    /// any other failure also names its kind.
    /// </summary>
    static string Describe(Exception cause) =>
        cause is SerializationException or FormatException or IOException or UnauthorizedAccessException or WindowUnavailableException
            ? cause.Message
            : $"{cause.GetType().Name}: {cause.Message}";
}
