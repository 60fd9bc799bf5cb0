/*
 * Supplies ready-made level texts as constants and picks one by the name of its kind. The texts
 * are JSON with one comment right after the opening brace, which is where LevelDocument looks for
 * the header it keeps through saves. Their coordinates depend on one another, so moving a floor,
 * wall or truck stop usually means moving its neighbours too.
 */
namespace Cartona.Editor;

/// <summary>The small, valid levels <c>--new-level</c> starts from: enough of everything to play at once.</summary>
public static class NewLevels
{
    /// <summary>
    /// Matches the exact lower-case word, so "Loading" gives null just as an unknown kind does, and
    /// the caller has to handle that.
    /// </summary>
    public static string? For(string kind) => kind switch
    {
        "loading" => Loading,
        "decorating" => Decorating,
        _ => null,
    };

    /// <summary>
    /// The numbers fit together. The floor spans x -4 to 2 and z 0.1 to 5.1, so the walls at z 5.2
    /// and x -4.1 stand just outside its edges and the three items lie within it. The worker spots
    /// fall inside the waiting area, x -3 to 4 and z -2 to -0.2. The truck starts at the road's z
    /// of 11.6 and parks on the paving.
    /// </summary>
    public const string Loading =
        """
        {
          // A new loading level: one room, three pieces to carry, the truck at the drive.
          "kind": "loading",
          "camera": {
            "position": [0.5, 11, -12.5], "lookAt": [0.5, 0.2, 1], "fieldOfView": 46,
            "portrait": { "position": [1, 17, -9.5], "lookAt": [1, 0, 0.8], "fieldOfView": 56 },
            "fit": { "width": 14 }
          },
          "countdownSeconds": 90,
          "cashPerItem": 20,
          "yard": {
            "lawn": [90, 90],
            "paving": [ { "center": [5.4, 1.9], "size": [3.6, 14.6] } ]
          },
          "street": {
            "road": { "center": [0, 11.6], "size": [90, 3.6] },
            "car": { "from": [34, 11], "to": [-34, 11], "seconds": 10, "startDelay": 3 }
          },
          "house": {
            "rooms": [ { "name": "Living room", "floor": { "center": [-1, 2.6], "size": [6, 5] } } ],
            "walls": [
              { "position": [-1, 5.2], "length": 6.4, "height": 2.4, "paint": "peach" },
              { "position": [-4.1, 2.6], "yaw": -90, "length": 5.2, "height": 2.4, "paint": "mint" }
            ]
          },
          "items": [
            { "kind": "sofa", "position": [-1.5, 0, 4.2] },
            { "kind": "chair", "position": [0.8, 0, 2.4] },
            { "kind": "box", "position": [-3.2, 0, 1.2] }
          ],
          "workerSpots": [ [0.5, -1.4], [-0.5, -1.2], [1.5, -1.2], [-1.5, -1], [2.5, -0.6], [-2.5, -0.8] ],
          "waitingArea": { "center": [0.5, 1, -1.1], "size": [7, 2, 1.8] },
          "fallOff": [ { "center": [0, -6, 0], "size": [120, 4, 120] } ],
          "truck": {
            "start": { "position": [2, 11.6], "yaw": 162 },
            "park": { "position": [5.4, 1.1], "yaw": 162 },
            "leave": { "position": [9.7, -12.2], "yaw": 162 },
            "exit": [0, 0, -3.6],
            "throwPoints": [ [0, 2.8, -3.2], [0, 1.5, -0.6] ],
            "deliveryTrigger": { "center": [0, 1, -3.45], "size": [2.6, 2, 1.9] },
            "boardingTrigger": { "center": [0, 1, -3.45], "size": [2.6, 2, 1.9] }
          }
        }

        """;

    /// <summary>
    /// The floor reaches 2.5 each way from the centre, so walls at 2.6 stand just beyond it. Each
    /// score range starts where the one before ends (40, 60, 85), which covers 0 to 100 without a
    /// gap; change a "to" together with the next "from".
    /// </summary>
    public const string Decorating =
        """
        {
          // A new decorating level: one region with a wall, three cards.
          "kind": "decorating",
          "room": { "name": "New room" },
          "regions": [
            {
              "floor": { "center": [0, -0.08, 0], "size": [5, 0.2, 5] },
              "walls": [
                { "position": [0, 2.6], "length": 5.2, "height": 2.6, "paint": "peach" },
                { "position": [-2.6, 0], "yaw": -90, "length": 5.2, "height": 2.6, "paint": "mint" }
              ],
              "camera": {
                "position": [0, 9, -8], "lookAt": [0, 0.2, 0.4], "fieldOfView": 46,
                "portrait": { "position": [0, 11, -6.5], "lookAt": [0, 0, 0.5], "fieldOfView": 56 },
                "fit": { "width": 6 }
              },
              "cards": [ { "kind": "chair" }, { "kind": "picture" }, { "kind": "plant" } ]
            }
          ],
          "endingCamera": {
            "position": [0, 10, -10], "lookAt": [0, 0.2, 0.6], "fieldOfView": 46,
            "portrait": { "position": [0, 13, -7.8], "lookAt": [0, 0, 0.5], "fieldOfView": 56 },
            "fit": { "width": 7 }
          },
          "scoreRanges": [
            { "from": 0, "to": 40, "verdict": 0 },
            { "from": 40, "to": 60, "verdict": 1 },
            { "from": 60, "to": 85, "verdict": 2 },
            { "from": 85, "to": 100, "verdict": 3 }
          ]
        }

        """;
}
