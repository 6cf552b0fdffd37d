namespace Engine.Physics;

/// <summary>Receives collisions that began during a physics step; called after the step on the main thread.</summary>
public interface ICollisionEnterHandler { void OnCollisionEnter(Collision collision); }

/// <summary>Receives the end of a collision; called after the step on the main thread.</summary>
public interface ICollisionExitHandler { void OnCollisionExit(Collider other); }

/// <summary>Receives colliders that began to overlap a trigger (either side may be the trigger).</summary>
public interface ITriggerEnterHandler { void OnTriggerEnter(Collider other); }

/// <summary>Receives colliders that stopped overlapping a trigger.</summary>
public interface ITriggerExitHandler { void OnTriggerExit(Collider other); }

/// <summary>Told when a joint on its object breaks, with the force that broke it; the joint is then destroyed.</summary>
public interface IJointBreakHandler { void OnJointBreak(float breakForce); }
