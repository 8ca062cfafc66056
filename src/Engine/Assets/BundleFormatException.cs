namespace Kelva.Engine;

/// <summary>A bundle or a template inside it that cannot be read; the message says why.</summary>
public sealed class BundleFormatException(string message, Exception? inner = null) : Exception(message, inner);
