namespace Sprinter.Engine.Scene;

/// <summary>Base of everything that lives in a scene: game objects and their components.</summary>
public abstract class SceneObject
{
    public string name = "";

    /// <summary>True once destroyed; references to it should be treated as gone.</summary>
    public bool destroyed { get; internal set; }

    /// <summary>
    /// Deep-copies the hierarchy of <paramref name="original"/> (a game object or a component's object)
    /// and returns the copy of the same piece. References between pieces of the copied hierarchy are
    /// re-pointed at their copies; references outside it are kept.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : SceneObject
        => Cloner.Instantiate(original, parent, null, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : SceneObject
        => Cloner.Instantiate(original, parent, position, rotation);

    /// <summary>Destroys a game object with its children, or removes a component.</summary>
    public static void Destroy(SceneObject? target)
    {
        switch (target)
        {
            case null: return;
            case GameObject go: go.DestroyNow(); break;
            case Transform t: t.gameObject.DestroyNow(); break;
            case Component c: c.gameObject.RemoveComponent(c); break;
        }
    }

    public static bool IsAlive(SceneObject? o) => o is not null && !o.destroyed;

    public override string ToString() => name;
}
