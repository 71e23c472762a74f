namespace Kickabout.Engine.Physics;

/// <summary>The contact and trigger handlers of one object, looked up when its component list changes.</summary>
internal sealed class HandlerCache
{
    private readonly List<IContactHandler> _contact = new(2);
    private readonly List<ITriggerHandler> _trigger = new(2);
    private SceneObject? _object;
    private int _componentCount = -1;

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
        if (ReferenceEquals(_object, obj) && _componentCount == obj.Components.Count) return;
        _object = obj;
        _componentCount = obj.Components.Count;
        _contact.Clear();
        _trigger.Clear();
        obj.GetComponents(_contact);
        obj.GetComponents(_trigger);
    }
}
