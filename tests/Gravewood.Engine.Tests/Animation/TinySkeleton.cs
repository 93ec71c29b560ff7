/*
 * Holds one small skeleton as JSON text and puts it into a scene for the animation tests. Spawn
 * parses the text through Data, attaches the result to a new object and initializes it, so the
 * caller can pose or recolour the skeleton before a frame has run. Expected positions in the tests
 * are derived from the numbers in the JSON, so changing a bone or attachment here changes them
 * too.
 */
using Gravewood.Engine.Animation;

namespace Gravewood.Engine.Tests.Animation;

/// <summary>A three-bone skeleton (root, hip, arm) with two skins and a handful of small animations.</summary>
internal static class TinySkeleton
{
    /// <summary>
    /// In the setup pose the hip is at (0, 1) and the arm starts at (0.5, 1) pointing up, which
    /// puts the fist at (0.5, 1.6). The renderer tests rely on the pistol region being absent from
    /// their atlas, and on Red leaving the hand to the default skin. The run animation states no
    /// duration and its last key is at 0.5; its second step event carries its own int, 2, in place
    /// of the declared 1.
    /// </summary>
    internal const string Json = """
    {
      "bones": [
        { "name": "root" },
        { "name": "hip", "parent": "root", "y": 1 },
        { "name": "arm", "parent": "hip", "x": 0.5, "rotation": 90, "length": 0.6 }
      ],
      "slots": [
        { "name": "body", "bone": "hip", "attachment": "torso" },
        { "name": "hand", "bone": "arm", "attachment": "fist", "color": "ffffffff" }
      ],
      "skins": {
        "default": {
          "body": { "torso": { "region": "torso-plain", "width": 1, "height": 2 } },
          "hand": { "fist": { "region": "fist", "x": 0.6, "width": 0.2, "height": 0.2 },
                    "gun": { "region": "pistol", "x": 0.7, "rotation": -90, "width": 0.4, "height": 0.2 } }
        },
        "Red": { "body": { "torso": { "region": "torso-red", "width": 1, "height": 2 } } },
        "Blue": { "body": { "torso": { "region": "torso-blue", "width": 1, "height": 2 } } }
      },
      "events": { "step": { "int": 1 }, "shout": { "string": "hey" } },
      "animations": {
        "idle": { "duration": 1, "bones": { "hip": { "translate": [ { "time": 0, "y": 0 }, { "time": 0.5, "y": 0.1 }, { "time": 1, "y": 0 } ] } } },
        "run": {
          "bones": { "hip": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.25, "angle": 20 }, { "time": 0.5, "angle": 0 } ] } },
          "events": [ { "time": 0, "name": "step" }, { "time": 0.25, "name": "step", "int": 2 } ]
        },
        "jump": { "duration": 0.5, "bones": { "hip": { "translate": [ { "time": 0, "y": 0 }, { "time": 0.5, "y": 1 } ] } },
                  "events": [ { "time": 0.3, "name": "shout" } ] },
        "aim": { "duration": 0.4, "bones": { "arm": { "rotate": [ { "time": 0, "angle": -45, "curve": "stepped" }, { "time": 0.2, "angle": -90 } ] } },
                 "slots": { "hand": { "attachment": [ { "time": 0, "name": "gun" } ], "color": [ { "time": 0, "color": "ff0000ff" } ] } } },
        "punch1": { "duration": 0.25, "bones": { "arm": { "rotate": [ { "time": 0, "angle": 10 } ] } } },
        "punch2": { "duration": 0.25, "bones": { "arm": { "rotate": [ { "time": 0, "angle": 20 } ] } } },
        "punch3": { "duration": 0.25, "bones": { "arm": { "rotate": [ { "time": 0, "angle": 30 } ] } } }
      }
    }
    """;

    internal static SkeletonData Data() => SkeletonData.Parse(Json, "tiny.json");

    /// <summary>A scene object with a <see cref="SkeletonAnimation"/> of the tiny skeleton.</summary>
    internal static SkeletonAnimation Spawn(string name = "Hero")
    {
        var data = Data();
        var go = new GameObject(name);
        var sa = go.AddComponent<SkeletonAnimation>();
        // The data has to be in place before Initialize, after which callers use sa.skeleton
        // straight away.
        sa.skeletonData = data;
        sa.Initialize();
        return sa;
    }
}
