namespace Engine.Physics;

/// <summary>Called on components of a collider's object and of its body's object when a contact with another collider begins (delivered after the physics step).</summary>
public interface ICollisionEnter2D
{
    void OnCollisionEnter2D(Collision2D collision);
}
