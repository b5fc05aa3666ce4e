namespace DiceSiege;

/// <summary>A table could not be loaded; the message names the table and carries the cause.</summary>
public sealed class ConfigLoadException(string message, Exception? inner = null) : Exception(message, inner);
