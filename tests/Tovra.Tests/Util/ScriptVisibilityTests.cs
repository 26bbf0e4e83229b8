/*
 * Runs short Lua chunks against the C# members that scripts can see and compares each answer, as
 * text, with the expected one. ScriptHost starts one world, adds a picture, a scene and the two
 * SDK components, and the class fixture shares it between all rows. A row of Calls travels through
 * World.Eval, so the binding to Lua is tested along with the C# method behind it. Lua globals and
 * static settings outlive a row, so rows set up what they need and the host resets the statics at
 * the end.
 */
using Tovra.Pack;
using Tovra.Platform.Engine;
using Tovra.Tests.Host;

using Tovra.Host.App;

namespace Tovra.Tests.Util;

/// <summary>A started host with the two SDK components reachable from Lua as the globals android and iphone.</summary>
public sealed class ScriptHost : IDisposable
{
    public HostWorld World { get; } = new();
    private readonly SceneObject _sdkObject;

    public ScriptHost()
    {
        // Two RGBA pixels in a 2 by 1 picture, hence eight bytes. The LoadTexture and ReadBytes
        // rows look it up by this name.
        File.WriteAllBytes(Path.Combine(World.PackagedDirectory, "dot.png"), AtlasPacker.EncodePng([1, 2, 3, 255, 4, 5, 6, 255], 2, 1));
        World.Start();
        World.Frames();
        // The builder answers true for "Empty" alone. As the single name in the build order it has
        // index 0, so LoadScene(0) and LoadScene('Empty') reach the same scene.
        World.Engine.Scenes.AddBuilder((name, scene) => name == "Empty");
        World.Engine.Scenes.SetBuildOrder(["Empty"]);

        // The activity must be current before a row calls android:Init(), which takes it from the
        // bridge.
        var activity = new DesktopAndroidActivity();
        activity.Register("echo", args => "echo:" + args[0]);
        AndroidBridge.CurrentActivity = activity;
        _sdkObject = new SceneObject("SDK");
        // The LoadScene rows change the scene, and the globals android and iphone must still point
        // to live components afterwards.
        World.Engine.Scenes.KeepAcrossScenes(_sdkObject);
        World.Lua["android"] = _sdkObject.AddComponent<AndroidSDK>();
        World.Lua["iphone"] = _sdkObject.AddComponent<iPhoneSDK>();
    }

    /// <summary>
    /// CurrentActivity and Log.Enabled are static, so they are put back for later test classes. The
    /// SDK object goes before the world that holds it.
    /// </summary>
    public void Dispose()
    {
        AndroidBridge.CurrentActivity = null;
        Log.Enabled = true;
        EngineObject.DestroyImmediate(_sdkObject);
        World.Dispose();
    }
}

public sealed class ScriptVisibilityTests(ScriptHost host) : IClassFixture<ScriptHost>
{
    /// <summary>
    /// {0} takes the function and its arguments for pcall, {1} the text to look for in the error.
    /// The result is true when the call failed and its message holds that text; the last argument
    /// of find turns Lua patterns off. {1} sits inside single quotes, so it must not contain one.
    /// </summary>
    private const string FailsWith = "local ok, e = pcall({0}) return not ok and e:find('{1}', 1, true) ~= nil";

    /// <summary>
    /// Each row holds a function body and the text of its result. Division and the short formats
    /// cut instead of rounding: 7 / -2 gives -3, and 1234567 with one decimal gives 1234.5 K.
    /// Curves are flat arrays with five numbers a key, time first, so two keys make 10 numbers and
    /// a[5] is the second time. The sequence lasts 1 + 1 + 2 = 4 because its parts follow one
    /// another. LookAt turns 90 degrees about y, giving sin 45° = 0.707, and leaves the node's own
    /// rotation at 0.
    /// </summary>
    public static TheoryData<string, string> Calls => new()
    {
        { "return LongUtil.Compare(2, 10)", "-1" },
        { "return LongUtil.Add(1, 2)", "3" },
        { "return LongUtil.Minus(1, 2)", "-1" },
        { "return LongUtil.Multiply(3, 4)", "12" },
        { "return LongUtil.Divide(7, -2)", "-3" },
        { "return LongUtil.DivideFloat(1, 4)", "0.25" },
        { "return LongUtil.ToString(5)", "5" },
        { "return LongUtil.FormatToBKM(100000)", "100 K" },
        { "return LongUtil.FormatToBKMWithSeparator(1234567, 1)", "1,234.5 K" },
        { "return LongUtil.FormatToBKMFloat(1234567, 1)", "1234.5 K" },
        { "return LongUtil.AddThousandSeparator(1234.5678, 2)", "1,234.56" },
        { "return LongUtil.LongThousandSeparator(1234567, 2)", "1,234,567.00" },
        { "local d = Util2.ReadLuaStr('cfg', 'a=1,b=2.5') return type(d) .. ':' .. cfg.b", "userdata:2.5" },
        { "return Util2.ReadLuaTab({ 1, 2, 3 }).Length", "3" },
        { "return Util2.ReadLuaData", "nil" },
        { "return Util2.IsCharOne(126)", "true" },
        { "return Util2.CharCount('a中')", "3" },
        { "return Util2.SplitByLen('a中b', 2)", "a中" },
        { "return Util2.IsUseableChar(183)", "true" },
        { "return Util2.CheckString('玩家_01')", "_" },
        { "return Util2.NowSecMill() > Util2.NowSec()", "true" },
        { "return Util2.LoadTexture(8, 8, 'dot.png') ~= nil", "true" },
        { "return Util2.ReadBytes('dot.png').Length > 0", "true" },
        { "return Util2.AppContentPath():sub(-17)", "/StreamingAssets/" },
        { "return #Util2.GetPbBuffer('none')", "0" },
        { "Util2.LoadScene(0) return Util2.GetSceneName()", "Empty" },
        { "Util2.LoadScene('Empty') return Util2.GetSceneName()", "Empty" },
        { "return Util2.FindCamera('none')", "nil" },
        { "return Util2.GetRenderersInChildren(Engine.SceneObject.New('fx')).Length", "0" },
        { string.Format(FailsWith, "Util2.ChildComponent, Engine.SceneObject.New('w'), 'absent', 'Camera'", "absent"), "true" },
        { "return #Util2.getDeviceId()", "32" },
        { "return type(Util2.getDeviceType())", "string" },
        { "Util2.OpenLog(false) Util2.OpenLog(true) return 'done'", "done" },
        { "Util2.PlayMovie('intro.mp4') return 'done'", "done" },
        { "Util2.GC() Util2.EditorState() return 'done'", "done" },
        { "local r = CsRandomTool.New(1234, 5678) local s = r._lastSeed return s .. ':' .. r:NextRandom2() .. ':' .. r._lastSeed", "912:48011:12291025" },
        { "return ZipUtil.CreatTarArchive('', '')", "false" },
        { "return ZipUtil.UnpackTarFiles('/nonexistent.tar', '/tmp')", "false" },
        { string.Format(FailsWith, "ZipUtil.ZipFile, '/nonexistent.log', '/tmp', '', 6, 2048, ''", "不存在"), "true" },
        { string.Format(FailsWith, "ZipUtil.UnZipFile, '/nonexistent.zip', '/nonexistent/', '', true", "不存在"), "true" },
        { "local s = Engine.Tweening.NewSequence() Util2.To(s, 0, 1, 1, function(v) end, nil) Util2.Nest(s, 1, function(v) end, Engine.EaseKind.InQuad) " +
          "Util2.Curve(s, { 0, 0, 0, 0, 0, 2, 1, 0, 0, 0 }, function(v) end) return s.Duration", "4" },
        { "local t = Util2.To(0, 1, 2, function(v) end, { 0, 0, 0, 0, 0, 1, 1, 0, 0, 0 }) local d = t.Duration t:Kill() return d", "2" },
        { "return Util2.CurveTime({ 0, 0, 0, 0, 0, 3, 1, 0, 0, 0 }) .. ':' .. Util2.CurveTime(nil)", "3:1" },
        { "local a = Util2.CurveToArray(Util2.ArrayToCurve(Util2.CurveToArray(Engine.ValueCurve.Line(0, 0, 2, 1)))) return a.Length .. ':' .. a[5]", "10:2" },
        // Scripts receive the records and pass them on; their fields are the receiver's business.
        { "local o, e = Vector3.New(0, 0, 0), Vector3.New(1, 1, 1) return type(Util2.NewBezier0(o, e, 3)) .. type(Util2.NewBezier1(o, e, e, 3)) .. type(Util2.NewBezier2(o, e, e, o, 3))", "userdatauserdatauserdata" },
        { "local p = Util2.CalPlaneLineIntersectPoint(Vector3.New(0, 1, 0), Vector3.New(0, 2, 0), Vector3.New(0, -1, 0), Vector3.New(5, 10, 5)) return p.x .. ',' .. p.y .. ',' .. p.z", "5,2,5" },
        { string.Format(FailsWith, "Util2.CalPlaneLineIntersectPoint, Vector3.New(0, 1, 0), Vector3.New(0, 2, 0), Vector3.New(1, 0, 0), Vector3.New(5, 10, 5)", "直线与平面平行"), "true" },
        { "local n = Engine.SceneObject.New('eye').Node local q = Util2.LookAt(n, Vector3.New(1, 0, 0), 1) " +
          "return math.floor(q.y * 1000 + 0.5) .. ':' .. math.floor(n.Rotation.y * 1000 + 0.5)", "707:0" },
        { "android:Init() return android:CallSDK('echo', 'hi')", "echo:hi" },
        { "android:SetLuaFun(function(text) got = 'a:' .. text end) android:OnSDKCall('m') return got", "a:m" },
        { "iphone:Init() return iphone:CallSDK('echo', 'hi')", "" },
        { "iphone:SetLuaFun(function(text) got = 'i:' .. text end) iphone:OnSDKCall('m') return got", "i:m" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Script_visible_members_answer_from_lua(string chunk, string expected)
    {
        // Wrapping the chunk in a function that is called at once lets it hold several statements
        // before its return; tostring then makes nil, booleans and numbers comparable with the
        // expected text.
        Assert.Equal(expected, host.World.Eval("return tostring((function() " + chunk + " end)())"));
    }
}
