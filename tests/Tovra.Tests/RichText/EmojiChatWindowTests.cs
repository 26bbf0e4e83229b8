/*
 * Follows an emoji from its JSON source to pixels in a window. The test packs an atlas, a material
 * and a template, opens the resulting bundles, instantiates the template and lets the typewriter
 * component print a marked-up line frame by frame. It records each distinct text state on the way,
 * then takes a screenshot and locates the emoji and the letters by colour. Component types and the
 * bundle name resolver must be set before the template is loaded and instantiated.
 */
using Tovra.Host.App;
using Tovra.Host.Resources;
using Tovra.Host.UI.Text;
using Tovra.Platform.Assets;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;
using Tovra.Tests.Pack;
using Tovra.Tests.UI;
using static Tovra.Tests.RichText.ShotPixels;

namespace Tovra.Tests.RichText;

/// <summary>
/// From source to screen: pack builds the emoji atlas from the colour emoji font, a template points a typewriter
/// line at its table and at an emoji material, and the typed line shows the emoji in colour within the line.
/// </summary>
[Collection(EmojiTableCollection.Name)]
public sealed class EmojiChatWindowTests(WindowFixture fixture) : EmojiTableTestBase
{
    /// <summary>
    /// Must equal the FontSize in the template and the size in the expected placeholder, since the
    /// height check is derived from it.
    /// </summary>
    const int FontSize = 40;

    const string Template = """
        { "name": "Chat", "components": [ { "type": "Canvas" } ],
          "children": [ { "name": "Line", "rect": { "sizeDelta": [320, 80] },
                          "components": [ { "type": "InlineText", "FontSize": 40, "Color": [1, 1, 1, 1],
                                            "textAsset": { "asset": "UI/Emoji/Chat.emoji" },
                                            "Material": { "asset": "UI/Emoji/Emoji.mat" } },
                                          { "type": "UiPrinter", "PrintWaitTime": 0.05 } ] } ] }
        """;

    readonly GameSource _game = new();

    protected override void Release()
    {
        // The resolver is static, so it is cleared here to keep it from reaching other tests; the
        // base class calls this before it disposes the engine.
        AssetReferences.BundleNameOf = null;
        _game.Dispose();
    }

    [DisplayFact]
    public void A_typed_chat_line_shows_its_emoji_in_colour_inside_the_line()
    {
        // The atlas cells are 32 pixels while the text is 40, so the emoji has to be scaled to the
        // line.
        _game.Write("Reses/UI/Emoji/Chat.emoji.json", """{ "font": "/usr/share/fonts/truetype/noto/NotoColorEmoji.ttf", "size": 32, "emoji": [ "1F600", "2764" ] }""");
        _game.Write("Reses/UI/Emoji/Emoji.mat.json", """{ "shader": "Hidden/UI/Emoji", "renderQueue": 3000, "textures": { "_EmojiTex": { "asset": "UI/Emoji/Chat.emoji" } } }""");
        _game.Write("Reses/UI/Chat.template.json", Template);
        var (code, errors) = GameSource.Command(_game.Src, _game.Out);
        Assert.True(code == 0, string.Join("\n", errors));
        GameMain.RegisterComponentTypes();
        AssetReferences.BundleNameOf = BaseUtil.ToAbFileName;
        // All packed bundles are opened first, so that the template's references to the table and
        // the material can be resolved.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(_game.Out, "data"), "*.ab"))
            Bundle.LoadFromFile(file);
        // Asks every open bundle for the template; Single fails if none or more than one has it.
        var template = Bundle.AllOpen.Select(b => b.LoadAsset<Template>("Chat.template")).Single(t => t is not null)!;

        fixture.Show(Engine, window =>
        {
            var line = template.Instantiate()!.Node.Find("Line")!.SceneObject;
            var printer = line.GetComponent<UiPrinter>()!;
            var text = line.GetComponent<InlineText>()!;
            window.RunFrame(Engine, 1f / 30);

            // The doubled backslash puts the ten characters of the escape itself into the text,
            // not the emoji, so the printer has to type it out piece by piece.
            printer.DoTextPrinter("<color=#ff0000>hi</color>\\U0001F600!", 0f, null);
            var steps = new List<string>();
            // The limit of 60 frames ends the loop if the printer never finishes; 13 steps are
            // expected.
            for (int frame = 0; frame < 60 && !printer.PirntEnd; frame++)
            {
                // The frame time equals the template's PrintWaitTime, so each frame advances the
                // printer by about one character.
                window.RunFrame(Engine, 0.05f);
                if (steps.Count == 0 || steps[^1] != text.Text)
                    steps.Add(text.Text);
            }
            var shot = WindowFixture.Screenshot(window, Engine);

            const string Quad = "<quad size=40 width=1 />";
            // Tags take no step of their own and are closed in every state. Two letters, ten
            // escape characters and the exclamation mark make 13 states; the tenth escape
            // character completes the code, and the placeholder replaces the escape.
            Assert.Equal(["<color=#ff0000>h</color>", "<color=#ff0000>hi</color>", "<color=#ff0000>hi</color>\\",
                          "<color=#ff0000>hi</color>\\U", "<color=#ff0000>hi</color>\\U0", "<color=#ff0000>hi</color>\\U00",
                          "<color=#ff0000>hi</color>\\U000", "<color=#ff0000>hi</color>\\U0001", "<color=#ff0000>hi</color>\\U0001F",
                          "<color=#ff0000>hi</color>\\U0001F6", "<color=#ff0000>hi</color>\\U0001F60", "<color=#ff0000>hi</color>" + Quad,
                          "<color=#ff0000>hi</color>" + Quad + "!"], steps);
            // The three filters cannot overlap: yellow needs green above 120 and blue below 90,
            // red needs green below 60, white needs blue above 200.
            var face = Where(shot, (r, g, b) => r > 200 && g > 120 && b < 90);
            var red = Where(shot, (r, g, b) => r > 200 && g < 60 && b < 60);
            var white = Where(shot, (r, g, b) => r > 200 && g > 200 && b > 200);
            Assert.True(face.Count > 200, "the smiley's yellow shows: " + face.Count + " pixels");
            var emoji = Box(face);
            // With a font size of 40 the accepted height is 30 to 41 pixels; the drawn face may be
            // smaller than its cell.
            Assert.InRange(emoji.Bottom - emoji.Top, FontSize * 3 / 4, FontSize + 1);
            Assert.Contains(red, p => p.X < emoji.Left);
            Assert.Contains(white, p => p.X > emoji.Right);
            // The letters before the emoji are red, so the white pixels belong to the exclamation
            // mark, whose foot marks the baseline.
            Assert.InRange(emoji.Bottom - Box(white).Bottom, -5, 5);
            Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Warning);
        });
    }
}
