/*
 * Writes the content that the UI command tests run against: an atlas description with its picture
 * file, and the scene "Second". Write must be called before the run starts, since the game reads
 * these files from the run's folder. The node names, positions and flags are relied on by the
 * tests' paths and messages, so a change here has to be followed there.
 */
using Ringspire.Tests.Support;

namespace Ringspire.Tests.Scripting;

/// <summary>
/// A second scene with a view of controls under a root canvas, one of them covered by a higher
/// canvas, and a small sprite atlas: what the UI script commands are tried on.
/// </summary>
internal static class UiScene
{
    /// <summary>
    /// Anchors from 0 to 1 with no extra size make the node fill its parent.
    /// </summary>
    private const string Stretch = """{"anchorMin":[0,0],"anchorMax":[1,1],"sizeDelta":[0,0]}""";

    public static void Write(GameRun run)
    {
        // The sprite is addressed as "UI/Atlas/Test#star", the path without its extension and then
        // the name; the UI dump reports just "star".
        run.Write("content/UI/Atlas/Test.json", """{"width":64,"height":64,"sprites":{"star":{"x":0,"y":0,"w":32,"h":32}}}""");
        run.Write("content/UI/Atlas/Test.png", "");
        // The controls under MainView(Clone) are spaced so that none hides another. Sheet sits at
        // the same position as Covered but is larger, 600 by 300 against 400 by 160, and on a
        // higher canvas, so it takes the clicks meant for it. Three dollar signs let the JSON use
        // single and double braces as they are.
        run.WriteScene("Second", $$$"""
            {"objects":[
              {"name":"UIRoot","rect":{},"components":[{"type":"Canvas","sortingOrder":0}],
               "children":[
                 {"name":"MainView(Clone)","rect":{{{Stretch}}},
                  "children":[
                    {"name":"Play","rect":{"anchoredPosition":[0,600],"sizeDelta":[400,160]},
                     "components":[{"type":"Image"},{"type":"Button"},{"type":"Ringspire.Tests.Scripting.ClickCounter"}],
                     "children":[{"name":"Label","rect":{{{Stretch}}},"components":[{"type":"Text","text":"Play","raycastTarget":false}]}]},
                    {"name":"Locked","rect":{"anchoredPosition":[0,400],"sizeDelta":[400,160]},
                     "components":[{"type":"Image"},{"type":"Button","interactable":false}]},
                    {"name":"Hidden","active":false,"rect":{"anchoredPosition":[0,200],"sizeDelta":[400,160]},
                     "components":[{"type":"Image"},{"type":"Button"}]},
                    {"name":"Plain","rect":{"anchoredPosition":[0,0],"sizeDelta":[400,160]},"components":[{"type":"Image"}]},
                    {"name":"Picture","rect":{"anchoredPosition":[-400,0],"sizeDelta":[100,100]},
                     "components":[{"type":"Image","sprite":"UI/Atlas/Test#star","imageType":"Filled","fillMethod":"Horizontal","fillAmount":0.25,"raycastTarget":false}]},
                    {"name":"Name","rect":{"anchoredPosition":[0,-200],"sizeDelta":[600,120]},
                     "components":[{"type":"Image"},{"type":"InputField","textComponent":{"ref":"UIRoot/MainView(Clone)/Name/Text"}}],
                     "children":[{"name":"Text","rect":{{{Stretch}}},"components":[{"type":"Text","raycastTarget":false}]}]},
                    {"name":"Covered","rect":{"anchoredPosition":[0,-600],"sizeDelta":[400,160]},
                     "components":[{"type":"Image"},{"type":"Button"},{"type":"Ringspire.Tests.Scripting.ClickCounter"}]}
                  ]}
               ]},
              {"name":"Cover","rect":{},"components":[{"type":"Canvas","sortingOrder":10}],
               "children":[{"name":"Sheet","rect":{"anchoredPosition":[0,-600],"sizeDelta":[600,300]},"components":[{"type":"Image"}]}]}
            ]}
            """);
    }
}
