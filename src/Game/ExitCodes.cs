namespace Game;

/// <summary>The game's exit codes; the README lists them beside the run command.</summary>
static class ExitCodes
{
    public const int Success = 0;
    /// <summary>The game stopped on a failure while it ran.</summary>
    public const int Failed = 1;
    public const int BadOptions = 2;
    public const int Shaders = 3;
    public const int Settings = 4;
    /// <summary>The scene file or a file it references.</summary>
    public const int Scene = 5;
    public const int Window = 6;
}
