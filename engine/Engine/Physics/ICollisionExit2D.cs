namespace Engine.Physics;

/// <summary>Called on components of a collider's object and of its body's object when a contact with another collider ends, or the other collider left the world.</summary>
public interface ICollisionExit2D
{
    void OnCollisionExit2D(Collision2D collision);
}
