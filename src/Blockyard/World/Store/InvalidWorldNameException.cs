namespace Blockyard.World.Store;

/// <summary>A world name that would not name one directory inside the store root.</summary>
public sealed class InvalidWorldNameException(string name)
    : IOException($"The world name \"{name}\" is not a single directory name; nothing is read or written for it.");
