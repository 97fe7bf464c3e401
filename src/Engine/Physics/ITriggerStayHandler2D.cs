namespace Gravemarch.Engine.Physics;

/// <summary>Every physics step after the enter step while another collider stays inside a trigger.</summary>
public interface ITriggerStayHandler2D
{
    void OnTriggerStay2D(Collider2D other);
}
