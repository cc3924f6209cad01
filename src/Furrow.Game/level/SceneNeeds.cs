using Furrow.Engine.Core;

namespace Furrow.Game.Level;

/// <summary>
/// What a level's mission needs its scene to hold, written down by the mission's builder as data and read by
/// the scene check: objects by name (active or not), tags that at least one object must carry, resources that
/// must load, and references of components that may be left empty in general but not in this level. It does
/// nothing at run time.
/// </summary>
public sealed class SceneNeeds : Component
{
    public List<string> Objects = [];
    public List<string> Tags = [];
    public List<string> Assets = [];
    public List<FieldNeed> Fields = [];
    public List<BindingNeed> Bindings = [];
    public List<ComponentNeed> Components = [];

    public SceneNeeds Object(string name)
    {
        Objects.Add(name);
        return this;
    }

    public SceneNeeds Tag(string tag)
    {
        Tags.Add(tag);
        return this;
    }

    public SceneNeeds Resource(string path)
    {
        Assets.Add(path);
        return this;
    }

    /// <summary>The public field <paramref name="field"/> of <paramref name="component"/> must be set (a list or
    /// array also non-empty, with no empty slot).</summary>
    public SceneNeeds Field(Component component, string field)
    {
        Fields.Add(new FieldNeed(component, field));
        return this;
    }

    /// <summary>A click on <paramref name="button"/> (an object with a button) must call <paramref name="method"/>
    /// on <paramref name="target"/>, as a scene binding.</summary>
    public SceneNeeds Binding(SceneObject button, Component target, string method)
    {
        Bindings.Add(new BindingNeed(button, target, method));
        return this;
    }

    /// <summary>Every object in <paramref name="objects"/> must carry a component of type <typeparamref name="T"/>.</summary>
    public SceneNeeds Carries<T>(IEnumerable<SceneObject> objects) where T : Component
    {
        foreach (var o in objects) Components.Add(new ComponentNeed(o, typeof(T)));
        return this;
    }
}

/// <summary>A component's reference that a level needs set.</summary>
public sealed record FieldNeed(Component Component, string Field);

/// <summary>A button binding that a level needs.</summary>
public sealed record BindingNeed(SceneObject Button, Component Target, string Method);

/// <summary>A component that an object of the level must carry.</summary>
public sealed record ComponentNeed(SceneObject Object, Type Type);
