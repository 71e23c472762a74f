using Kickabout.Engine.Core;

namespace Kickabout.Engine.Physics;

/// <summary>The contact and trigger handlers of one object, looked up again whenever a component is added or removed.</summary>
internal sealed class HandlerCache
{
    private readonly List<IContactHandler> _contact = new(8);
    private readonly List<ITriggerHandler> _trigger = new(8);
    private SceneObject? _object;
    private int _componentsVersion = -1;

    public List<IContactHandler> Contact(SceneObject obj)
    {
        Refresh(obj);
        return _contact;
    }

    public List<ITriggerHandler> Trigger(SceneObject obj)
    {
        Refresh(obj);
        return _trigger;
    }

    private void Refresh(SceneObject obj)
    {
        // A version, not the count: a removal and an add in the same frame leave the count as it was.
        if (ReferenceEquals(_object, obj) && _componentsVersion == obj.ComponentsVersion) return;
        _object = obj;
        _componentsVersion = obj.ComponentsVersion;
        _contact.Clear();
        _trigger.Clear();
        obj.GetComponents(_contact);
        obj.GetComponents(_trigger);
    }
}
