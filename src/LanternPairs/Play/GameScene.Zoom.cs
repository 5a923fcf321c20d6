using LanternPairs.Audio;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Play;

public partial class GameScene
{
    internal const float ZoomStep = 0.2f;
    internal const float ZoomMin = 3f;
    internal const float ZoomMax = 7.5f;
    internal const float ZoomDuration = 0.14f;

    public void OnZoomIn() => Zoom(-ZoomStep);

    /// <summary>Zooms out: shows more of the table.</summary>
    public void OnZooOut() => Zoom(+ZoomStep);

    void Zoom(float change)
    {
        if (Frozen) return;
        EventManager.Sound("touch");
        var camera = MainCamera();
        float current = camera.OrthographicSize;
        // Steps and limits follow the fit: a board the fit had to draw smaller zooms alike.
        float target = Math.Clamp(current + change * fitScale, ZoomMin * fitScale, ZoomMax * fitScale);
        StopTask(zoomCorotine);
        zoomCorotine = StartTask(ZoomTo(current, target));
    }

    /// <summary>Animates the camera size on game time; it reaches the end value exactly and ends one step later.</summary>
    internal IEnumerator<Wait> ZoomTo(float startZoom, float endZoom)
    {
        float startTime = Engine.Clock.TimeF;
        var camera = MainCamera();
        while (true)
        {
            if (camera.OrthographicSize == endZoom) yield break;
            float t = Math.Clamp((Engine.Clock.TimeF - startTime) / ZoomDuration, 0f, 1f);
            camera.OrthographicSize = t >= 1f ? endZoom : startZoom + (endZoom - startZoom) * t;
            KeepBoardInView();
            yield return Wait.EndOfFrame;
        }
    }
}
