namespace Sprinter.Bench;

/// <summary>As the game bench, on a catch run: the runner's launcher fires at the enemy ahead, hits score and pop up.</summary>
public sealed class ChaseBench() : GameBench("chase", "Catch Mode", 3);
