/*
 * Builds a small headless scene for the animation tests and gives them manual control of time. The
 * constructor registers the scene and loads it at once, which fills the element properties; tests
 * then start tasks on Runner and advance frames with Step or RunRecording.
 */
using System.Numerics;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Tests.UiAnim;

/// <summary>A headless scene with one controller to run tasks on and one element of each kind the animations touch.</summary>
sealed class Stage
{
    /// <summary>
    /// Adds nothing to Controller; it sits on its own element, so tasks outlive the destruction of
    /// E.
    /// </summary>
    public sealed class TaskRunnerProbe : Controller { }

    public Stage()
    {
        Host = new HeadlessHost();
        // The callback runs when the scene loads, so the properties set in it are null until
        // LoadSceneNow below.
        Host.Engine.RegisterScene("Stage", scene =>
        {
            Runner = scene.CreateElement("runner").AddComponent<TaskRunnerProbe>();
            E = scene.CreateElement("dialog");
            var image = scene.CreateElement("image");
            image.AddComponent<RectTransform>();
            Img = image.AddComponent<Image>();
            var label = scene.CreateElement("label");
            label.AddComponent<RectTransform>();
            Label = label.AddComponent<TextLabel>();
            Rect = scene.CreateElement("thumb").AddComponent<RectTransform>();
        });
        Host.Engine.LoadSceneNow("Stage");
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public TaskRunnerProbe Runner { get; private set; } = null!;
    public Element E { get; private set; } = null!;
    public Image Img { get; private set; } = null!;
    public TextLabel Label { get; private set; } = null!;
    public RectTransform Rect { get; private set; } = null!;

    public TaskHandle Start(IEnumerator<Wait> task) => Runner.StartTask(task);

    public void Step(float dt) => Host.Step(dt);

    /// <summary>Steps frames of <paramref name="dt"/> until the task is done, recording a value after each; fails after a few seconds.</summary>
    public List<float> RunRecording(TaskHandle handle, Func<float> value, float dt = 1f / 60f)
    {
        // The value before any step comes first, so the trace holds one entry more than the frames
        // stepped.
        var trace = new List<float> { value() };
        for (int i = 0; i < 600 && !handle.IsDone; i++)
        {
            Step(dt);
            trace.Add(value());
        }
        // A task that was stopped fails here too, as does one still running after 600 frames.
        Assert.True(handle.HasEnded, "the task did not end");
        return trace;
    }

    public static Vector3 V(float x, float y, float z = 0f) => new(x, y, z);
}
