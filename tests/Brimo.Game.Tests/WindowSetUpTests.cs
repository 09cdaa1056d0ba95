using Brimo.Runtime;
using Brimo.Runtime.Audio;
using Brimo.Runtime.Data;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Timing;

namespace Brimo.Game.Tests;

/// <summary>
/// What the game's set-up leaves to a window's host, so that the window's first frame comes soon:
/// the sounds are synthesized only when the host says so, and the host hears as soon as every
/// picture is defined, so that it can send them to the driver while the content loads.
/// </summary>
public sealed class WindowSetUpTests
{
    private static EngineOptions Options(bool windowed) => new()
    {
        Clock = new SimulatedClock(),
        LogToConsole = false,
        Undrawn = true,
        Windowed = windowed,
        CheckCacheFolder = CheckedContent.Folder,
    };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_sound_is_synthesized_until_the_host_starts_the_sounds(bool windowed)
    {
        using var engine = new Engine(Options(windowed));
        GameSetup.Install(engine, ContentLibrary.FindContentRoot()!, NullAudioDevice.Instance);
        var clips = engine.GetSystem<AudioSystem>()!.Clips;
        Assert.False(clips.InBackground);
        Assert.True(clips.PendingDeferred > 0);
        // The first scene is built without a sound made: content binds the clips by reference.
        engine.Scenes.LoadSceneNow(0);
        Assert.False(clips.InBackground);
    }

    [Fact]
    public void The_host_hears_once_every_picture_is_defined_and_before_any_content()
    {
        using var engine = new Engine(Options(windowed: true));
        int calls = 0, definedThen = -1, scenesThen = -1;
        GameSetup.Install(engine, ContentLibrary.FindContentRoot()!, NullAudioDevice.Instance, picturesDefined: () =>
        {
            calls++;
            definedThen = engine.GetSystem<RenderSystem>()!.Pictures.Count;
            scenesThen = engine.Scenes.SceneCount;
        });
        var pictures = engine.GetSystem<RenderSystem>()!.Pictures;
        Assert.Equal(1, calls);
        Assert.Equal(0, scenesThen);
        // The window packs and sends the pictures from then on: nothing may come after.
        Assert.Equal(pictures.Count, definedThen);
        engine.Scenes.LoadSceneNow(0);
        Assert.Equal(pictures.Count, definedThen);
    }
}
