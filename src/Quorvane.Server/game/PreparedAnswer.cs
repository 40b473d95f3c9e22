namespace Quorvane.Server.Game;

/// <summary>An answer already written as JSON text; the dispatcher sends it as it is.</summary>
public sealed record PreparedAnswer(string Text);
