namespace Quorvane.Server.Domain;

/// <summary>A refusal with a text for the player; the dispatcher answers it with <see cref="Refusal.Create"/>.</summary>
public class GameRefusalException(string description) : Exception(description)
{
    public string Description { get; } = description;
}
