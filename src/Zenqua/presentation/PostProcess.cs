using Zenqua.Persistence;
using Zenqua.Platform;

namespace Zenqua.Presentation;

/// <summary>The full-screen image effect on the main camera: the host draws the frame through it or copies it unchanged.</summary>
public sealed class PostProcess : Behaviour
{
    /// <summary>Set while the message picture is captured.</summary>
    /// <summary>Turns the effect off for the scene (a message picture is taken without it).</summary>
    public static bool forceDisabled { get => SceneLocal<Off>.Value.off; set => SceneLocal<Off>.Value.off = value; }
    sealed class Off { public bool off; }

    /// <summary>The effect's shader (a name the backend knows), set with the scene; null means none.</summary>
    public string? shader;
    /// <summary>The material made from the shader at start; null when the effect switched itself off.</summary>
    public string? material;

    public override int StepOrder => StepOrders.Controller;
    public static PostProcess Instance() => SceneSingleton<PostProcess>.Get();

    public override void OnStart()
    {
        material = shader != null && Scene.Services.Device.SupportsImageEffects ? shader : null;
    }

    /// <summary>Whether this frame is drawn through the effect.</summary>
    public bool IsApplied => material != null && shader != null && !Persistent.Data.batterySafeMode && !forceDisabled;
}
