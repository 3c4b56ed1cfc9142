using System.Numerics;

/// <summary>
/// Angles and directions between vectors, in degrees or radians.
/// </summary>
public static partial class Util
{
    public static float VectorToDegree(Vector2 vector) => VectorToDegree(vector.X, vector.Y);

    public static float VectorToDegree(float x, float y) => (float)(Math.Atan2(y, x) * 180.0 / Math.PI);

    public static double VectorToRadian(Vector2 vector) => Math.Atan2(vector.Y, vector.X);

    public static double RadianToDegree(double radian) => radian * 180.0 / Math.PI;

    public static double DegreeToRadian(double degree) => degree * 0.017453292519943295;

    public static float GetAngle(Vector2 vStart, Vector2 vEnd) => MathF.Atan2(vEnd.Y - vStart.Y, vEnd.X - vStart.X) * 57.29578f;

    public static float GetAngle(Vector2 v) => MathF.Atan2(v.Y, v.X) * 57.29578f;

    public static Vector2 GetDistanceWithAngle(float angle, float distance) =>
        new(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance);

    public static Vector3 GetVector3xy(Vector2 vec, float z = 0f) => new(vec.X, vec.Y, z);

    /// <summary>The unsigned angle between two vectors in degrees; 0 when either is (nearly) zero.</summary>
    public static float CalcYZAngle(Vector3 vec1, Vector3 vec2)
    {
        var lengths = vec1.Length() * vec2.Length();
        if (lengths < 1e-15f)
        {
            return 0f;
        }

        return MathF.Acos(Math.Clamp(Vector3.Dot(vec1, vec2) / lengths, -1f, 1f)) * 57.29578f;
    }

    /// <summary>The signed angle in a plane: 1 drops y, 2 drops x, 3 drops z, then <see cref="ContAngle"/>.</summary>
    public static float CalcAngle(Vector3 vec1, Vector3 vec2, int nCalType)
    {
        switch (nCalType)
        {
            case 1:
                vec1.Y = 0;
                vec2.Y = 0;
                break;
            case 2:
                vec1.X = 0;
                vec2.X = 0;
                break;
            case 3:
                vec1.Z = 0;
                vec2.Z = 0;
                break;
        }

        return ContAngle(vec1, vec2);
    }

    /// <summary>The angle from <paramref name="fwd"/> to <paramref name="targetDir"/> around the up axis, 0 to 360.</summary>
    public static float ContAngle(Vector3 fwd, Vector3 targetDir)
    {
        var angle = CalcYZAngle(fwd, targetDir);
        if (Vector3.Dot(Vector3.Cross(fwd, targetDir), Vector3.UnitY) < 0)
        {
            var turned = 360f - angle;
            return turned >= 360f ? 0f : turned;
        }

        return angle;
    }

    public static int AngleDir(Vector3 fwd, Vector3 targetDir, Vector3 up) =>
        Math.Sign(Vector3.Dot(Vector3.Cross(fwd, targetDir), up));
}
