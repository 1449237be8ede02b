using Korrins.Runtime.Animation;

namespace Korrins.Runtime.Tests.Animation;

internal static class Fixtures
{
    /// <summary>
    /// root → arm (at 1,0, turned 90°) → hand (1 further along the arm, twice the size); a looping "wave" of 2 s,
    /// a one-shot "nod" of 1 s, and a slot per bone; the hand's picture sits 0.5 along the hand.
    /// </summary>
    public const string Arm = """
        {
          "name": "Arm",
          "atlas": "Atlases/Test",
          "bones": [
            { "name": "root" },
            { "name": "arm", "parent": "root", "x": 1, "y": 0, "rotation": 90 },
            { "name": "hand", "parent": "arm", "x": 1, "scaleX": 2, "scaleY": 2 }
          ],
          "slots": [
            { "name": "arm", "bone": "arm", "attachment": "Arm/arm" },
            { "name": "empty", "bone": "root" },
            { "name": "hand", "bone": "hand", "attachment": "Arm/hand", "x": 0.5, "color": "FF000080" }
          ],
          "animations": [
            { "name": "wave", "bones": { "arm": {
                "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 90 }, { "time": 2, "value": 0 } ],
                "translate": [ { "time": 0, "x": 0, "y": 0, "curve": "stepped" }, { "time": 1, "x": 0, "y": 3 } ] } } },
            { "name": "nod", "duration": 1, "bones": { "hand": {
                "scale": [ { "time": 0, "x": 1, "y": 1, "curve": [0.42, 0, 0.58, 1] }, { "time": 1, "x": 3, "y": 0.5 } ] } } }
          ]
        }
        """;

    public static SkeletonData ArmData() => SkeletonData.Parse(Arm);
}
