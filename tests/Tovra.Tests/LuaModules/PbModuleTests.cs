/*
 * Tests the pb Lua module by running chunks in a state made afresh for each test case, with protoc
 * as the independent reference: it compiles the schemas, decodes what the module encoded and
 * encodes what the module must decode. Tests that use the game schema call LoadGame first, because
 * a new state knows no message types. Tests that call protoc carry attributes that skip them when
 * it is not installed, and the others run anywhere. Expected wire bytes are written as hex, where
 * a tag is the field number times 8 plus the wire type.
 */
using System.Text;

namespace Tovra.Tests.LuaModules;

public sealed class PbModuleTests : IDisposable
{
    private readonly LuaTestState _lua = new();

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Imports are included in the set, so this single load is enough to resolve the types of
    /// game.proto.
    /// </summary>
    private void LoadGame() =>
        Assert.Equal(true, _lua.Run("return pb.load(...)", Protoc.DescriptorSet(true, "game.proto"))[0]);

    /// <summary>
    /// Values sit at the edges of what a Lua number can carry: 18446744073709549568 is the largest
    /// double below 2^64, and 9007199254740992 is 2^53. Enums are given both by name and by number,
    /// and zeros such as shield and level must still reach the output. The raw literal leaves
    /// escapes like \0 for Lua to interpret.
    /// </summary>
    private const string FullPlayer = """
        return pb.encode("tovra.test.Player", {
            name = "Ann",
            pos = { x = 3, y = -4 },
            scores = { 1, 300, -1 },
            legacy = { 7, 8 },
            tags = { "a", "b\0c" },
            path = { { x = 1 }, { y = 2 } },
            items = { sword = 2, shield = 0 },
            marks = { [5] = { x = 9 } },
            title = "boss slayer",
            kind = "KIND_BOSS",
            kinds = { "KIND_HERO", 2, 0 },
            level = 0,
            scalars = {
                d = 2.5, f = -1.25, i32 = -7, i64 = -9007199254740992, u32 = 4294967295,
                u64 = 18446744073709549568, s32 = -2147483648, s64 = 9007199254740992,
                fx32 = 4000000000, fx64 = 12345678901, sf32 = -5, sf64 = -6,
                b = true, s = "héllo", raw = "\0\1\0\255", kind = 1,
            },
        })
        """;

    [ProtocFact]
    public void Encoded_tables_read_back_in_protoc_as_the_same_fields()
    {
        LoadGame();
        var bytes = (byte[])_lua.Run(FullPlayer)[0]!;
        var path = Path.Combine(Path.GetTempPath(), $"tovra-player-{Guid.NewGuid():N}.bin");
        File.WriteAllBytes(path, bytes);
        try
        {
            // Fields print in order of field number, which puts level (14) after scalars (13), and
            // map entries print sorted by key, so the order in which Lua walks the table does not
            // matter. Bytes outside ASCII appear as octal escapes. The blank last line supplies
            // the final newline that protoc prints, and carriage returns are dropped so that the
            // source file's line endings do not count.
            Assert.Equal("""
                name: "Ann"
                pos {
                  x: 3
                  y: -4
                }
                scores: 1
                scores: 300
                scores: -1
                legacy: 7
                legacy: 8
                tags: "a"
                tags: "b\000c"
                path {
                  x: 1
                }
                path {
                  y: 2
                }
                items {
                  key: "shield"
                  value: 0
                }
                items {
                  key: "sword"
                  value: 2
                }
                marks {
                  key: 5
                  value {
                    x: 9
                  }
                }
                title: "boss slayer"
                kind: KIND_BOSS
                kinds: KIND_HERO
                kinds: KIND_BOSS
                kinds: KIND_NONE
                scalars {
                  d: 2.5
                  f: -1.25
                  i32: -7
                  i64: -9007199254740992
                  u32: 4294967295
                  u64: 18446744073709549568
                  s32: -2147483648
                  s64: 9007199254740992
                  fx32: 4000000000
                  fx64: 12345678901
                  sf32: -5
                  sf64: -6
                  b: true
                  s: "h\303\251llo"
                  raw: "\000\001\000\377"
                  kind: KIND_HERO
                }
                level: 0

                """.Replace("\r", ""), Protoc.Decode("tovra.test.Player", File.ReadAllBytes(path)));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [ProtocFact]
    public void Protoc_encoded_text_decodes_into_the_same_fields()
    {
        LoadGame();
        var bytes = Protoc.Encode("tovra.test.Player", """
            name: "Bo" pos { x: -1 } scores: [5, 6] legacy: [1, 2] tags: "x" tags: "\000y"
            path { x: 1 } path { y: 2 }
            items { key: "gem" value: 3 } items { key: "empty" }
            marks { key: 4 value { y: 8 } } marks { key: 6 }
            gold: 12 kind: KIND_HERO kinds: [KIND_BOSS, KIND_NONE] level: 0
            scalars {
              d: -0.5 f: 3.5 i32: -2147483648 i64: 9007199254740993 u32: 7 u64: 1
              s32: -3 s64: -4 fx32: 5 fx64: 6 sf32: -7 sf64: -8 b: true s: "\344\275\240" raw: "\000\000z" kind: KIND_BOSS
            }
            """);
        // Fields that may be nil pass through tostring inside the constructor, because a nil would
        // leave a hole in out and make #out unreliable. The i64 value needs %.0f, since tostring
        // would shorten a number of 16 digits.
        var text = _lua.RunText("""
            local m = pb.decode("tovra.test.Player", ...)
            local s = m.scalars
            local out = {
                m.name, m.pos.x, tostring(m.pos.y), table.concat(m.scores, ","), table.concat(m.legacy, ","),
                m.tags[1], m.tags[2] == "\0y" and "zero-y" or "bad", #m.path, m.path[1].x, m.path[2].y,
                m.items.gem, m.items.empty, m.marks[4].y, next(m.marks[6]) == nil and "empty" or "bad",
                m.gold, tostring(m.title), m.kind, table.concat(m.kinds, ","), m.level,
                s.d, s.f, s.i32, string.format("%.0f", s.i64), s.u32, s.u64, s.s32, s.s64, s.fx32, s.fx64,
                s.sf32, s.sf64, tostring(s.b), s.s, s.raw == "\0\0z" and "raw-ok" or "bad", s.kind,
            }
            for i = 1, #out do out[i] = tostring(out[i]) end
            return table.concat(out, "|")
            """, bytes);
        // 9007199254740993 is 2^53 + 1, which a double cannot hold, so it arrives as
        // 9007199254740992. The map entry without a value reads as 0, and the one without a
        // message reads as an empty table.
        Assert.Equal("Bo|-1|nil|5,6|1,2|x|zero-y|2|1|2|3|0|8|empty|12|nil|KIND_HERO|KIND_BOSS,KIND_NONE|0|"
                     + "-0.5|3.5|-2147483648|9007199254740992|7|1|-3|-4|5|6|-7|-8|true|你|raw-ok|KIND_BOSS", text);
    }

    /// <summary>
    /// 1A is field 3 with a length, so scores is packed, while legacy repeats tag 20 before each
    /// value. Empty name and KIND_NONE are left out, but gold (48) and level (70) are written even
    /// at 0. An int32 of -1 is extended to 64 bits and takes ten bytes, which with its tag makes
    /// length 0B. Negative zero differs from the default by its sign bit, so it is written.
    /// </summary>
    [ProtocTheory]
    [InlineData("{ scores = { 1, 2 } }", "1A020102")]
    [InlineData("{ legacy = { 1, 2 } }", "20012002")]
    [InlineData("{ kinds = { 'KIND_HERO', 2 } }", "62020102")]
    [InlineData("{ name = '', gold = 0 }", "4800")]
    [InlineData("{ kind = 'KIND_NONE', level = 0 }", "7000")]
    [InlineData("{ scalars = { i32 = -1 } }", "6A0B18FFFFFFFFFFFFFFFFFF01")]
    [InlineData("{ scalars = { d = -0.0 } }", "6A09090000000000000080")]
    [InlineData("{ scores = {} }", "")]
    public void Encodes_packing_presence_and_defaults_as_the_wire_format_wants(string table, string hex)
    {
        LoadGame();
        // The type name has a leading dot here and none in the other tests; both spellings must be
        // found.
        Assert.Equal(hex, Convert.ToHexString((byte[])_lua.Run($"return pb.encode('.tovra.test.Player', {table})")[0]!));
    }

    /// <summary>
    /// A reader must take both layouts whatever the schema declares, and append in order of
    /// arrival. In the first case 1A 02 01 02 brings 1 and 2 packed, then 18 03 adds a single 3.
    /// </summary>
    [ProtocTheory]
    [InlineData("1A020102" + "1803", "1,2,3")]
    [InlineData("1801" + "1A0102" + "1803", "1,2,3")]
    [InlineData("2001" + "22020203", "1,2,3")]
    public void Decodes_packed_and_unpacked_repeated_fields_alike(string hex, string values)
    {
        LoadGame();
        // A repeated field that never occurred decodes to nil, so the or picks whichever field the
        // case filled.
        Assert.Equal(values, _lua.RunText("""
            local m = pb.decode("tovra.test.Player", ...)
            return table.concat(m.scores or m.legacy, ",")
            """, Convert.FromHexString(hex)));
    }

    [ProtocFact]
    public void Decoding_keeps_the_last_oneof_member_skips_unknown_fields_and_fills_no_defaults()
    {
        LoadGame();
        // gold = 1, title = "t", then an unknown field 99 (varint), then gold = 2.
        var text = _lua.RunText("""
            local m = pb.decode("tovra.test.Player", ...)
            local legacy = pb.decode("tovra.common.Legacy", "")
            return table.concat({ tostring(m.gold), tostring(m.title), tostring(m.name), tostring(m.scores),
                tostring(legacy.hp), tostring(legacy.motto), tostring(legacy.ids) }, "|")
            """, Convert.FromHexString("4801" + "520174" + "98060F" + "4802" + "5201" + "75"));
        // The input ends with 52 01 75, which sets title to u after gold was set to 2. The last
        // member wins, so gold is nil although it occurred twice. Absent fields stay nil, repeated
        // ones included.
        Assert.Equal("nil|u|nil|nil|nil|nil|nil", text);
    }

    /// <summary>
    /// Known enum values decode to their names, so script code can meet either a string or a number
    /// in an enum field.
    /// </summary>
    [ProtocFact]
    public void Enum_numbers_the_enum_does_not_name_survive_as_numbers()
    {
        LoadGame();
        Assert.Equal("7", _lua.RunText("""
            return tostring(pb.decode("tovra.test.Player", pb.encode("tovra.test.Player", { kind = 7 })).kind)
            """));
    }

    /// <summary>
    /// The malformed inputs use Lua's decimal escapes: \10\5ab announces five bytes for field 1 and
    /// brings two, \255 is a tag whose varint never ends, and \106\130 breaks off inside a length.
    /// 2^31 is one above the int32 maximum. The node that contains itself must stop at the depth
    /// limit instead of recursing without end.
    /// </summary>
    [ProtocTheory]
    [InlineData("pb.encode('tovra.test.Nope', {})", "pb.encode: unknown message type 'tovra.test.Nope'")]
    [InlineData("pb.decode('tovra.test.Nope', '')", "pb.decode: unknown message type 'tovra.test.Nope'")]
    [InlineData("pb.encode('tovra.test.Player', 5)", "bad argument #2 to 'encode' (table expected, got number)")]
    [InlineData("pb.encode(nil, {})", "bad argument #1 to 'encode' (string expected, got nil)")]
    [InlineData("pb.decode('tovra.test.Player', {})", "bad argument #2 to 'decode' (string expected, got table)")]
    [InlineData("pb.encode('tovra.test.Player', { name = {} })", "field 'tovra.test.Player.name': string expected, got table")]
    [InlineData("pb.encode('tovra.test.Player', { pos = 1 })", "field 'tovra.test.Player.pos': table expected, got number")]
    [InlineData("pb.encode('tovra.test.Player', { scores = { 1, 'x' } })", "field 'tovra.test.Player.scores': number expected, got string")]
    [InlineData("pb.encode('tovra.test.Player', { gold = 2^31 })", "2147483648 is out of range for Int32")]
    [InlineData("pb.encode('tovra.test.Player', { gold = 1.5 })", "integer expected, got 1.5")]
    [InlineData("pb.encode('tovra.test.Scalars', { u64 = -1 })", "-1 is out of range for UInt64")]
    [InlineData("pb.encode('tovra.test.Scalars', { b = 1 })", "boolean expected, got number")]
    [InlineData("pb.encode('tovra.test.Player', { kind = 'KIND_X' })", "'KIND_X' is not a value of enum tovra.test.Kind")]
    [InlineData("pb.encode('tovra.test.Player', { items = { [1] = true } })", "field 'tovra.test.Player.ItemsEntry.value': number expected, got boolean")]
    [InlineData("(function() local n = {}; n.next = n; return pb.encode('tovra.test.Node', n) end)()", "nested deeper than 100 levels")]
    [InlineData("pb.decode('tovra.test.Player', '\\10\\5ab')", "pb.decode: invalid data")]
    [InlineData("pb.decode('tovra.test.Player', '\\18\\2\\8')", "pb.decode: invalid data")]
    [InlineData("pb.decode('tovra.test.Player', '\\18\\9\\8\\1')", "truncated")]
    [InlineData("pb.decode('tovra.test.Player', '\\255')", "pb.decode: invalid data")]
    [InlineData("pb.decode('tovra.test.Player', string.rep('\\106\\0', 1) .. '\\106\\130')", "pb.decode: invalid data")]
    public void Errors_fail_the_pcall_with_a_clear_message_and_leave_the_state_usable(string call, string message)
    {
        LoadGame();
        // The error is caught inside Lua so that the same chunk can go on to encode gold = 1.
        // Getting 4801 back shows that the failure did not disturb later calls.
        var results = _lua.Run($$"""
            local ok, err = pcall(function() return {{call}} end)
            return ok, err, pb.encode("tovra.test.Player", { gold = 1 })
            """);
        Assert.Equal(false, results[0]);
        Assert.Contains(message, Encoding.UTF8.GetString((byte[])results[1]!));
        Assert.Equal("4801", Convert.ToHexString((byte[])results[2]!));
    }

    /// <summary>
    /// The innermost message counts as a level too: 99 wraps make 100 nested messages, which is
    /// still accepted, and 100 wraps make 101.
    /// </summary>
    [ProtocTheory]
    [InlineData(99, true)]
    [InlineData(100, false)]
    public void Nesting_is_limited_to_a_hundred_levels_both_ways(int depth, bool accepted)
    {
        LoadGame();
        // The wire data is built by hand from the inside out, so decoding does not depend on the
        // encoder: \16\1 is value = 1, and each wrap puts \10 and the length in front. Data grows
        // by two bytes a wrap and reaches 128 after 63, so later lengths need a varint of two
        // bytes.
        var results = _lua.Run("""
            local depth = ...
            local function varint(n)
                local s = ""
                while n >= 128 do s = s .. string.char(n % 128 + 128); n = math.floor(n / 128) end
                return s .. string.char(n)
            end
            local data = "\16\1"
            for i = 1, depth do data = "\10" .. varint(#data) .. data end
            local t = { value = 1 }
            for i = 1, depth do t = { next = t } end
            local decoded, decodeError = pcall(pb.decode, "tovra.test.Node", data)
            local encoded, bytes = pcall(pb.encode, "tovra.test.Node", t)
            return decoded, encoded, encoded and bytes == data, tostring(decodeError)
            """, depth);
        // The third result compares the encoder's bytes with the hand-built ones; when encoding is
        // refused, the and yields false, which matches accepted as well.
        Assert.Equal(new object?[] { accepted, accepted, accepted }, results[..3]);
        if (!accepted) Assert.Contains("nested deeper than 100 levels", Encoding.UTF8.GetString((byte[])results[3]!));
    }

    [ProtocFact]
    public void Loads_accumulate_and_imports_resolve_in_either_order()
    {
        // Without imports in the sets, game.proto cannot be resolved until common.proto is loaded.
        var common = Protoc.DescriptorSet(false, "common.proto");
        var game = Protoc.DescriptorSet(false, "game.proto");
        // Loading game first still answers true; only using its types fails, with a message naming
        // the file that waits. The true argument to find turns off patterns, so the dot in
        // game.proto is matched literally. Since decoding fills in no defaults, the 0,0 shows that
        // both zeros were written. After pb.clear the last encode must fail.
        var text = _lua.RunText("""
            local common, game = ...
            assert(pb.load(game) == true)
            local ok, err = pcall(pb.encode, "tovra.test.Player", {})
            assert(not ok and err:find("waiting for their imports: game.proto", 1, true), err)
            assert(pb.load(common) == true)
            local m = pb.decode("tovra.test.Player", pb.encode("tovra.test.Player", { pos = { x = 2 } }))
            local p = pb.decode("tovra.common.Point", pb.encode("tovra.common.Point", { x = 0, y = 0 }))
            pb.clear()
            local cleared = pcall(pb.encode, "tovra.common.Point", {})
            return m.pos.x .. "|" .. p.x .. "," .. p.y .. "|" .. tostring(cleared)
            """, common, game);
        Assert.Equal("2|0,0|false", text);
    }

    /// <summary>
    /// The second input announces three bytes and holds two. Latin1 turns each character into
    /// exactly one byte, which UTF-8 would not do above 127.
    /// </summary>
    [Theory]
    [InlineData("not a descriptor set")]
    [InlineData("\n\u0003\n\u0001")]
    public void A_bad_descriptor_set_answers_false_and_an_error(string data)
    {
        var results = _lua.Run("return pb.load(...)", Encoding.Latin1.GetBytes(data));
        // Unlike encode and decode, load reports bad data through its return values and does not
        // raise, so no pcall is needed.
        Assert.Equal(false, results[0]);
        Assert.False(string.IsNullOrEmpty(Encoding.UTF8.GetString((byte[])results[1]!)));
    }

    [ProtocFact]
    public void A_conflicting_load_answers_false_and_changes_nothing_while_a_reload_replaces()
    {
        LoadGame();
        // The conflicting set must be refused with an error naming tovra.common.Point, while
        // loading common.proto again is accepted. Decoding \8\5 to x = 5 at the end shows that
        // Point still works after both.
        var text = _lua.RunText("""
            local conflict, again = ...
            local ok, err = pb.load(conflict)
            local reloaded = pb.load(again)
            return tostring(ok) .. "|" .. tostring(err:find("tovra.common.Point", 1, true) ~= nil) .. "|"
                .. tostring(reloaded) .. "|" .. pb.decode("tovra.common.Point", "\8\5").x
            """, Protoc.DescriptorSet(false, "conflict.proto"), Protoc.DescriptorSet(false, "common.proto"));
        Assert.Equal("false|true|true|5", text);
    }

    [ProtocFact]
    public void Types_belong_to_the_state_that_loaded_them_and_coroutines_share_them()
    {
        LoadGame();
        using var other = new LuaTestState();
        // A coroutine runs on a lua_State pointer of its own, so types looked up by that pointer
        // alone would not be found here.
        var inCoroutine = _lua.RunText("""
            local co = coroutine.create(function() return pb.encode("tovra.test.Player", { gold = 3 }) end)
            local ok, bytes = coroutine.resume(co)
            return assert(ok and bytes)
            """);
        // RunText decodes the result as UTF-8, which is harmless only because 48 and 03 are both
        // ASCII; bytes from 80 up would not survive the trip.
        Assert.Equal("4803", Convert.ToHexString(Encoding.Latin1.GetBytes(inCoroutine)));
        var elsewhere = other.Run("return pcall(pb.encode, 'tovra.test.Player', {})");
        Assert.Equal(false, elsewhere[0]);
    }

    [Fact]
    public void Both_modules_are_globals_and_loaded_modules()
    {
        // Tables compare by identity, so the global and the loaded module must be the very same
        // table.
        Assert.Equal(new object?[] { true, true, true, true, true },
            _lua.Run("""
                return require("struct") == struct, package.loaded.pb == pb, type(pb.load) == "function",
                    type(struct.size) == "function", type(pb.clear) == "function"
                """));
    }
}
