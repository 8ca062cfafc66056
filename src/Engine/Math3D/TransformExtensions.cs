namespace Kelva.Engine;

/// <summary>Euler angles, look-at and orbiting for transforms.</summary>
public static class TransformExtensions
{
    extension(Transform t)
    {
        /// <summary>World rotation as Euler angles in degrees (z, x, y order).</summary>
        public Vector3 eulerAngles
        {
            get => Rotations.ToEuler(t.rotation);
            set => t.rotation = Rotations.Euler(value);
        }

        public Vector3 localEulerAngles
        {
            get => Rotations.ToEuler(t.localRotation);
            set => t.localRotation = Rotations.Euler(value);
        }

        /// <summary>Turns the transform so its forward axis points at <paramref name="worldPoint"/> with its up toward <paramref name="worldUp"/>.</summary>
        public void LookAt(Vector3 worldPoint, Vector3 worldUp) => t.rotation = Rotations.LookRotation(worldPoint - t.position, worldUp);

        public void LookAt(Vector3 worldPoint) => t.LookAt(worldPoint, Vector3.UnitY);

        public void LookAt(Transform target) => t.LookAt(target.position, Vector3.UnitY);

        /// <summary>Orbits the transform about <paramref name="point"/> around the world <paramref name="axis"/>; its rotation turns with it.</summary>
        public void RotateAround(Vector3 point, Vector3 axis, float degrees)
        {
            var q = Rotations.AngleAxis(degrees, axis);
            t.position = point + Vector3.Transform(t.position - point, q);
            t.rotation = Quaternion.Concatenate(t.rotation, q);
        }

        /// <summary>Rotates by Euler angles in local space (after the current rotation's own axes).</summary>
        public void Rotate(Vector3 eulerDegrees) => t.localRotation = Quaternion.Concatenate(Rotations.Euler(eulerDegrees), t.localRotation);

        public void Translate(Vector3 worldDelta) => t.position += worldDelta;
    }
}
