namespace Gravewood;

/// <summary>Makes the scene object for one map object under <paramref name="parent"/>; throws
/// <see cref="TiledMapException"/> for settings it cannot use.</summary>
public delegate GameObject LevelObjectFactory(TiledMap map, TiledObject o, Transform parent);

/// <summary>How many coins a made object holds towards the level's count (placed and trail coins; rows report themselves).</summary>
public delegate int LevelCoinCount(TiledObject o, GameObject made);
