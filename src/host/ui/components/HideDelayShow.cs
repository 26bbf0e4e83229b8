using System.Collections;
using Tovra.Host.App;
using Tovra.Platform.Engine;

namespace Tovra.Host.UI.Components;

/// <summary>
/// Hides its element when it starts and shows it again after <see cref="frameCount"/> frames were drawn, so
/// it appears only once the layout around it has settled. The wait runs on the application manager, which
/// stays active while the element is hidden.
/// </summary>
public sealed class HideDelayShow : Behaviour
{
    // Lower-case: templates know the field by this name.
    public int frameCount = 1;

    protected override void Start()
    {
        if (GameMgr.Instance is not { } manager || !manager)
        {
            Log.Error("HideDelayShow on '" + Name + "': no GameMgr to wait on; the element stays shown");
            return;
        }
        SceneObject.SetActive(false);
        manager.StartRoutine(ShowAfterFrames(SceneObject, frameCount));
    }

    static IEnumerator ShowAfterFrames(SceneObject element, int frames)
    {
        for (int i = 0; i < frames; i++)
            yield return WaitEndOfFrame.Instance;
        if (element)
            element.SetActive(true);
    }
}
