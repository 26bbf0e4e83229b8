/*
 * Checks the Lua helpers that set volumes, start and stop audio sources, and play particle
 * systems. Tests hang sources on a holder rectangle and its children, call a helper from Lua, and
 * compare the state of the sources in a fixed order, written as one string. The order in those
 * strings is the order in which the test creates the sources. The volume tests also read which
 * clip names the Lua volume function was asked for. That function is set separately from the call
 * that applies it, so it has to be set first.
 */
using Tovra.Platform.Audio;
using Tovra.Platform.Engine;
using Tovra.Platform.Particles;
using Tovra.Tests.Audio;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>Audio source, volume function and particle helpers, called from Lua.</summary>
public sealed class AudioTests : IDisposable
{
    private readonly UiApiWorld _world = new();
    private readonly RectNode _holder;

    public AudioTests()
    {
        _holder = Rect("Holder");
        _world["holder"] = _holder.SceneObject;
    }

    public void Dispose()
    {
        // Takes the Lua volume function out while the world can still run Lua; after the world is
        // disposed this call would come too late.
        _world.Eval("CSharpTool.SetAudioVolumeFunc(nil)");
        _world.Dispose();
    }

    /// <summary>
    /// A null clip makes a source without sound data, which is the case the volume helper has to
    /// skip. Repeated calls on one node add several sources to it.
    /// </summary>
    private static AudioSource Source(Node node, string? clip)
    {
        var source = Add<AudioSource>(node);
        source.Clip = clip is null ? null : new AudioClip(clip, WavBytes.Tone(8000, 1, 800));
        return source;
    }

    /// <summary>
    /// The function's answer is a percentage, so 50 becomes 0.5, while the volume argument matters
    /// only as zero or not zero: 1 and 7 give the same result. An answer of 0 mutes, and a negative
    /// one leaves the volume at its starting 1.
    /// </summary>
    [Theory]
    // The function answers percent for "bgm" and -1 (leave it) for anything else; the source without a clip is skipped.
    [InlineData("function(name) heard[#heard + 1] = name if name == 'bgm' then return 50 end return -1 end", 1, "0.5 1 1 0.5", "bgm | click | bgm")]
    [InlineData("function(name) heard[#heard + 1] = name if name == 'bgm' then return 50 end return -1 end", 7, "0.5 1 1 0.5", "bgm | click | bgm")]
    // Zero mutes every source with a clip without asking the function.
    [InlineData("function(name) heard[#heard + 1] = name return 50 end", 0, "0 0 1 0", "")]
    [InlineData("function(name) heard[#heard + 1] = name return -5 end", 1, "1 1 1 1", "bgm | click | bgm")]
    [InlineData("function(name) heard[#heard + 1] = name return 0 end", 1, "0 0 1 0", "bgm | click | bgm")]
    // An answer that is no number leaves the volume, as a negative one does.
    [InlineData("function(name) heard[#heard + 1] = name end", 1, "1 1 1 1", "bgm | click | bgm")]
    // Without a function a non-zero volume changes nothing.
    [InlineData("nil", 1, "1 1 1 1", "")]
    [InlineData("nil", 0, "0 0 1 0", "")]
    public void Set_audio_volume_in_children_asks_the_volume_function_for_each_clip(string func, int volume, string volumes, string asked)
    {
        // The four positions match the four numbers in the expected string. Silent stays at 1 in
        // each row because it has no clip, and Hidden shows that inactive children are reached
        // too.
        var sources = new[]
        {
            Source(_holder, "bgm"),
            Source(Rect("Click", _holder), "click"),
            Source(Rect("Silent", _holder), null),
            Source(Rect("Hidden", _holder, active: false), "bgm"),
        };

        Assert.Equal("ok:nil", _world.Try("CSharpTool.SetAudioVolumeFunc(" + func + ")"));
        Assert.Equal("ok:nil", _world.Try("CSharpTool.SetAudioVolumeInChildren(holder, " + volume + ")"));

        // The invariant culture keeps 0.5 written with a point on machines whose locale uses a
        // comma.
        Assert.Equal(volumes, string.Join(" ", sources.Select(s => s.Volume.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal(asked, _world.Heard());
    }

    [Fact]
    public void A_new_volume_function_replaces_the_earlier_one()
    {
        var source = Source(_holder, "bgm");

        // Both functions are set before any volume is applied, so only the one in force at the
        // time of the call can decide: 70 gives 0.7, where the first would have given 0.2.
        _world.Eval("CSharpTool.SetAudioVolumeFunc(function() return 20 end) CSharpTool.SetAudioVolumeFunc(function() return 70 end)");
        _world.Eval("CSharpTool.SetAudioVolumeInChildren(holder.Node, 1)");

        Assert.Equal(0.7f, source.Volume, 4);
    }

    [Theory]
    // The first source in the subtree, and only that one.
    [InlineData("CSharpTool.StopAudio(holder)", "False True True")]
    [InlineData("CSharpTool.StopAudio(holder.Node)", "False True True")]
    // Every source on the object itself, none of its children's.
    [InlineData("CSharpTool.StopAllAudioSourcesOfObj(holder)", "False False True")]
    [InlineData("CSharpTool.StopAllAudioSourcesOfObj(holder.Node)", "False False True")]
    public void Stopping_reaches_the_first_source_or_the_objects_own(string call, string playing)
    {
        AudioSource[] sources = [Source(_holder, "a"), Source(_holder, "b"), Source(Rect("Child", _holder), "c")];
        // Everything plays beforehand, so a False in the result marks exactly the sources the call
        // stopped.
        foreach (var source in sources)
            source.Play();

        Assert.Equal("ok:nil", _world.Try(call));

        Assert.Equal(playing, string.Join(" ", sources.Select(s => s.IsPlaying)));
    }

    /// <summary>
    /// Nothing plays at the start, so a True marks a source the call started. PlayAudio takes one
    /// source, while the other helper takes both on the holder and leaves the child alone.
    /// </summary>
    [Theory]
    [InlineData("CSharpTool.PlayAudio(holder)", "True False False")]
    [InlineData("CSharpTool.PlayAllAudioSourcesOfObj(holder.Node)", "True True False")]
    public void Playing_reaches_the_first_source_or_the_objects_own(string call, string playing)
    {
        AudioSource[] sources = [Source(_holder, "a"), Source(_holder, "b"), Source(Rect("Child", _holder), "c")];

        Assert.Equal("ok:nil", _world.Try(call));

        Assert.Equal(playing, string.Join(" ", sources.Select(s => s.IsPlaying)));
    }

    /// <summary>
    /// The holder has no source in these rows, and the helper reports that in the log instead of
    /// raising an error into Lua.
    /// </summary>
    [Theory]
    [InlineData("CSharpTool.PlayAudio(holder)")]
    [InlineData("CSharpTool.StopAudio(holder.Node)")]
    public void Play_and_stop_audio_without_a_source_log_its_absence(string call)
    {
        Assert.Equal("ok:nil", _world.Try(call));

        Assert.Equal(["组件不存在 AudioSource"], _world.Errors());
    }

    [Fact]
    public void Play_fx_plays_every_particle_system_of_the_subtree()
    {
        ParticleSystem[] systems = [Add<ParticleSystem>(_holder), Add<ParticleSystem>(Rect("Spark", _holder, active: false))];
        // Stops both systems first, so that emitting afterwards can only come from PlayFX. The
        // second one sits on an inactive child and must be reached as well.
        foreach (var system in systems)
            system.Stop(clear: true);

        Assert.Equal("ok:nil", _world.Try("CSharpTool.PlayFX(holder.Node)"));

        Assert.All(systems, system => Assert.True(system.IsEmitting));
    }
}
