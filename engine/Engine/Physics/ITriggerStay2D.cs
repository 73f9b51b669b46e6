namespace Engine.Physics;

/// <summary>Called on components of a collider's object and of its body's object on every physics step while a sensor overlap lasts, from the step after it began.</summary>
public interface ITriggerStay2D
{
    void OnTriggerStay2D(Collider2D other);
}
