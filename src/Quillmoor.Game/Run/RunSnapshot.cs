namespace Quillmoor.Game.Run;

/// <summary>What one engine's runs have reached so far: the best player x (world units) and the deaths.</summary>
public readonly record struct RunSnapshot(float BestDistance, int Deaths);
