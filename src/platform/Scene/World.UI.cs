namespace Platform;

public sealed partial class World
{
    private global::Platform.UI.UISystem? _ui;
    private Rendering.CameraShaker? _cameraShake;

    /// <summary>Pointer dispatch, layout and the draw walk of the UI.</summary>
    public global::Platform.UI.UISystem UI => _ui ??= GetSystem<global::Platform.UI.UISystem>() ?? throw new InvalidOperationException("The UI system is not registered.");

    /// <summary>
    /// Moves on with every change the pointer pass cannot see in the hierarchy's version or a transform's: a component
    /// enabled or disabled, a canvas group's alpha or blocking, a graphic's raycast target, a canvas's sorting order.
    /// </summary>
    internal int UiStateVersion { get; private set; }

    internal void UiStateChanged() => UiStateVersion++;

    /// <summary>The default camera shaker.</summary>
    public Rendering.CameraShaker CameraShake => _cameraShake ??= GetSystem<Rendering.CameraShaker>() ?? throw new InvalidOperationException("The camera shaker is not registered.");

    /// <summary>Sprites by name, one object per name for the whole world; a game may hand it its content's library.</summary>
    public Rendering.SpriteLibrary Sprites { get; set; } = new();
}
