namespace Engine.Physics;

/// <summary>Called on components of a collider's object and of its body's object when a collider starts overlapping a sensor, this one or the other.</summary>
public interface ITriggerEnter2D
{
    void OnTriggerEnter2D(Collider2D other);
}
