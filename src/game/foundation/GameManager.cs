namespace Jellimo.Game;

/// <summary>A marker component of the game scene; it has no fields or behaviour.</summary>
public sealed class GameManager : Behaviour;
