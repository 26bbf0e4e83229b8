/*
 * Runs the pack command on a small game source tree with faults written into it, then checks the
 * exit code, the error lines and the output folder. A test writes its faults through GameSource,
 * calls GameSource.Command on Src and Out, and compares the errors with lines built from relative
 * paths. xUnit makes a new instance of the class for each test case, so a case starts with its own
 * GameSource, and Dispose gives it up afterwards. The broken content therefore cannot leak from
 * one case into the next.
 */
using System.Diagnostics;

namespace Tovra.Tests.Pack;

/// <summary>A game the player would refuse to load fails the pack, one "pack: FILE: problem" line per fault, exit code 1.</summary>
public sealed class RefusedGameTests : IDisposable
{
    private readonly GameSource _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each row holds the file to write, its content and the one error line it must cause. A new
    /// row may carry a single fault only, because the test accepts exactly one line. Some faults
    /// lean on the rest of the game: the _deps.json row adds just the step from the icon to the
    /// Login template, and the step back that closes the cycle comes from the game itself. The
    /// border [2,0,1,0] is refused because 2 + 1 is 3, more than the sprite's width of 2.
    /// </summary>
    public static TheoryData<string, string, string> BrokenGames => new()
    {
        { "Reses/UI/Login.template.json", """{"name":"Login","components":[{"type":"TextElemnt"}]}""",
            "Reses/UI/Login.template.json: object \"Login\", field \"TextElemnt\": unknown component type" },
        { "Reses/UI/Login.template.json", """{"name":"Login","components":[{"type":"TextElement","FontSize":"big"}]}""",
            "Reses/UI/Login.template.json: object \"Login\", field \"FontSize\": \"big\" is no value for Int32" },
        { "Reses/UI/Login.template.json", """{"name":"Login","components":[{"type":"Image","Color":[1,1,1,1,1]}]}""",
            "Reses/UI/Login.template.json: object \"Login\", field \"Color\": Color takes 1 to 4 numbers, not 5" },
        { "Reses/UI/Login.template.json", """{"name":"Login","children":[{"name":"Bg"}],"components":[{"type":"Shadow","EffectColor":"#Bg"}]}""",
            "Reses/UI/Login.template.json: object \"Login\", field \"EffectColor\": \"#Bg\" is no value for Color" },
        { "Reses/UI/Login.template.json", """{"name":"Login","rect":{"sizeDelta":[1]}}""",
            "Reses/UI/Login.template.json: object \"Login\", field \"sizeDelta\": expected [x, y]" },
        { "Reses/UI/Login.template.json", """{"name":"Login","children":[{"name":"Row","node":{"position":[1]}}]}""",
            "Reses/UI/Login.template.json: object \"Login/Row\", field \"position\": expected [x, y, z]" },
        { "Reses/UI/Icons/icon.png.sprite.json", """{"pivot":[0.5]}""", "Reses/UI/Icons/icon.png.sprite.json: a sprite pivot has two numbers" },
        { "Reses/UI/Icons/icon.png.sprite.json", """{"border":[-1,0,0,0]}""", "Reses/UI/Icons/icon.png.sprite.json: the sprite border [-1, 0, 0, 0] has a negative number" },
        { "Reses/UI/Icons/icon.png.sprite.json", """{"border":[2,0,1,0]}""", "Reses/UI/Icons/icon.png.sprite.json: the sprite border [2, 0, 1, 0] does not fit the 2x2 sprite" },
        { "Reses/UI/Icons/icon.png.sprite.json", """{"pixelsPerUnit":0}""", "Reses/UI/Icons/icon.png.sprite.json: pixelsPerUnit must be a number above 0, not 0" },
        { "Reses/UI/Icons/icon.png.sprite.json", """{"pixelsPerUnit":"many"}""", "Reses/UI/Icons/icon.png.sprite.json: field \"pixelsPerUnit\" must be a number" },
        { "Reses/UI/Icons/icon.png.sprite.json", """{"pivot":[0.5,0.5],"pivt":1}""", "Reses/UI/Icons/icon.png.sprite.json: unknown field \"pivt\"" },
        { "Reses/UI/Atlas/Main.atlas.json", """{"sprites":[{"name":"a","rect":[0,0,2,2]},{"name":"a","rect":[2,0,2,2]}]}""",
            "Reses/UI/Atlas/Main.atlas.json: the atlas has two sprites named a" },
        { "Reses/UI/Atlas/Main.atlas.json", """{"sprites":[{"name":"a","rect":[0,0,2,2]}]""",
            "Reses/UI/Atlas/Main.atlas.json: not valid JSON: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed (line 1)" },
        { "Reses/Mats/blur.mat.json", """{"shader":"Custom/ImageBlur","renderQueue":"high"}""", "Reses/Mats/blur.mat.json: field \"renderQueue\" must be a whole number" },
        { "Reses/Mats/blur.mat.json", """{"renderQueue":1}""", "Reses/Mats/blur.mat.json: missing field \"shader\"" },
        { "Reses/UI/Icons/_deps.json", """{"dependencies":["UI/Login.template"]}""",
            "Reses/UI/Icons/_deps.json: dependency cycle: UI/Icons/icon.png -> UI/Login.template -> UI/Icons/icon.png" },
        { "Lua/app/bad.lua", "local x = = 1", "Lua/app/bad.lua: line 1: unexpected symbol near '='" },
        { "PlatInfo/cfg.lua", "return {", "PlatInfo/cfg.lua: line 1: unexpected symbol near '<eof>'" },
    };

    [Theory]
    [MemberData(nameof(BrokenGames))]
    public void A_game_the_player_would_refuse_fails_with_the_loaders_own_words(string file, string content, string line)
    {
        // Packing the game while it is still whole gives the later refusal an existing output to
        // leave alone. Without this step the comparison of the two snapshots would prove little.
        _game.Pack();
        var before = GameSource.Snapshot(_game.Out);
        _game.Write(file, content);

        var (code, errors) = GameSource.Command(_game.Src, _game.Out);

        Assert.Equal(1, code);
        // Assert.Single fails on no line as well as on two, and hands back the one there is.
        // PathOf can take the whole expected line because the line begins with the relative path.
        Assert.Equal("pack: " + _game.PathOf(line), Assert.Single(errors));
        // A refused pack must leave the output of the last good one as it was.
        Assert.Equal(before, GameSource.Snapshot(_game.Out));
    }

    /// <summary>
    /// Five bad files give seven lines, so neither a bad file nor a bad component may end the check
    /// early. Login.template.json alone gives three: the unknown type Imag in its first component,
    /// then both the field Sprit and the colour of its second.
    /// </summary>
    [Fact]
    public void Every_fault_is_listed_not_only_the_first()
    {
        _game.Write("Lua/app/bad.lua", "local x = = 1");
        _game.Write("Lua/app/worse.lua", "end");
        _game.Write("Reses/UI/Login.template.json", """{"name":"Login","components":[{"type":"Imag"},{"type":"Image","Sprit":1,"Color":"red"}]}""");
        _game.Write("Reses/UI/Icons/icon.png.sprite.json", """{"pivot":[1]}""");
        _game.Write("Reses/UI/readme.docx", "x");

        var (code, errors) = GameSource.Command(_game.Src, _game.Out);

        Assert.Equal(1, code);
        string[] expected =
        [
            "Reses/UI/readme.docx: no bundle type is known for this kind of file",
            "Lua/app/bad.lua: line 1: unexpected symbol near '='",
            "Lua/app/worse.lua: line 1: '<eof>' expected near 'end'",
            "Reses/UI/Icons/icon.png.sprite.json: a sprite pivot has two numbers",
            "Reses/UI/Login.template.json: object \"Login\", field \"Imag\": unknown component type",
            "Reses/UI/Login.template.json: object \"Login\", field \"Sprit\": the component Image has no such field",
            "Reses/UI/Login.template.json: object \"Login\", field \"Color\": \"red\" is no value for Color",
        ];
        // Both sides are sorted by ordinal value, so the test fixes which lines appear and how
        // often, but not their order.
        Assert.Equal(expected.Select(l => "pack: " + _game.PathOf(l)).Order(StringComparer.Ordinal), errors.Order(StringComparer.Ordinal));
        // No good pack ran before this one, so the folder must not exist at all, not even empty.
        Assert.False(Directory.Exists(_game.Out));
    }

    [Fact]
    public void A_folder_link_that_leads_back_up_is_reported_as_a_loop()
    {
        // This link sits inside Reses/UI and points back to it, so following it would never end.
        Directory.CreateSymbolicLink(_game.PathOf("Reses/UI/Icons/again"), _game.PathOf("Reses/UI"));
        // The second link points to a folder that does not contain it. It must cause no error,
        // which the single expected line below proves: links are allowed, loops are not.
        Directory.CreateSymbolicLink(_game.PathOf("Reses/Shared"), _game.PathOf("Reses/UI/Atlas"));

        var (code, errors) = GameSource.Command(_game.Src, _game.Out);

        Assert.Equal(1, code);
        Assert.Equal([$"pack: {_game.PathOf("Reses/UI/Icons/again")}: the folder link leads back to {_game.PathOf("Reses/UI")}, which contains it (a loop)"], errors);
    }

    [Fact]
    public void A_file_name_that_is_not_valid_utf8_is_named_as_such()
    {
        var folder = _game.PathOf("Reses/UI");
        // The shell makes the file because a .NET string cannot carry the raw byte. Octal 377 is
        // byte 255, which never occurs in valid UTF-8, and the expected message shows U+FFFD in
        // its place.
        Shell("touch \"$1/bad$(printf '\\377').png\"", folder);

        var (code, errors) = GameSource.Command(_game.Src, _game.Out);
        // The runtime cannot name the file to delete it.
        Shell("rm \"$1\"/bad*.png", folder);

        // The asserts wait until the file has been removed, so a failing one cannot leave it
        // behind.
        Assert.Equal(1, code);
        Assert.Equal([$"pack: {folder}/bad\uFFFD.png: the file name is not valid UTF-8; rename it"], errors);
    }

    /// <summary>
    /// With "sh -c", the first argument after the script becomes $0 and the next one $1. That is
    /// why "sh" is passed a second time and the script reads the folder as "$1", which also keeps a
    /// path with spaces in one piece.
    /// </summary>
    private static void Shell(string script, string argument)
    {
        using var shell = Process.Start("sh", ["-c", script, "sh", argument])!;
        // The caller relies on the script's work being done on return: the file must exist before
        // the pack runs.
        shell.WaitForExit();
    }
}
