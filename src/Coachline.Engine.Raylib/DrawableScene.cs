namespace Coachline.Engine.Raylib;

/// <summary>
/// What a frame draws, gathered in one walk over the active and kept scenes: the cameras
/// (lowest depth first), the mesh renderers, and the sun (the first enabled light).
/// </summary>
internal sealed class DrawableScene
{
    private readonly List<Camera> _cameras = new(8);
    private readonly List<MeshRenderer> _renderers = new(4096);
    private readonly Action<SceneObject> _visit;

    public DrawableScene() => _visit = Visit;

    public List<Camera> Cameras => _cameras;

    public List<MeshRenderer> Renderers => _renderers;

    public Light? Sun { get; private set; }

    public void Collect(GameHost host)
    {
        _cameras.Clear();
        _renderers.Clear();
        Sun = null;
        host.Scenes.ForEachObject(_visit, includeInactive: false);
        // Insertion sort: stable, so cameras of equal depth keep scene order, and no allocation.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > camera.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = camera;
        }
    }

    private void Visit(SceneObject sceneObject)
    {
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer renderer when renderer.Enabled && !renderer.IsDestroyed:
                    _renderers.Add(renderer);
                    break;
                case Camera camera when camera.IsActiveAndEnabled:
                    _cameras.Add(camera);
                    break;
                case Light light when light.Enabled && !light.IsDestroyed && Sun is null:
                    Sun = light;
                    break;
            }
        }
    }
}
