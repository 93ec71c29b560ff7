global using System;
global using System.Collections;
global using System.Collections.Generic;
global using System.Numerics;
global using Gravewood.Engine;
global using Gravewood.Engine.Physics;
// the game's one random source, not System.Random
global using Random = Gravewood.Engine.Random;
global using Gravewood.Engine.Animation;
global using Gravewood.Engine.UI;
