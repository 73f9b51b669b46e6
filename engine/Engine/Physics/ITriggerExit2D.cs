namespace Engine.Physics;

/// <summary>Called on components of a collider's object and of its body's object when a sensor overlap ends, or the other collider left the world.</summary>
public interface ITriggerExit2D
{
    void OnTriggerExit2D(Collider2D other);
}
