namespace Quorvane.Server.Storage;

/// <summary>One schema step, applied once; <paramref name="Id"/> is unique across all modules.</summary>
public sealed record Migration(string Id, string Sql);
