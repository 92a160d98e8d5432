namespace OneGun.Hosting;

/// <summary>A recording that cannot be replayed: damaged, or made by another version.</summary>
public sealed class RecordingException(string message) : Exception(message);
