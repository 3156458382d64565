namespace Game.Scripts.Core;

/// <summary>A replay file could not be used: the message names the file and, where it applies, the line.</summary>
public sealed class ReplayException(string message) : Exception(message);
