namespace Dustline.Game.Vehicle;

// The gear-and-revs model: it only feeds the engine sound, it never drives the wheels.
public sealed partial class CarController
{
    private const float GearFactorRate = 5f;
    private const float AirRevsFall = 0.15f;
    private const float AirRevsFloor = 0.25f;

    /// <summary>Shifts at most one gear per step, by where the speed lies among equal bands.</summary>
    public void GearChanging()
    {
        float f = MathF.Abs(CurrentSpeed / m_AuTopspeed);
        float band = 1f / NoOfGears;
        int g = m_GearNum;
        int down = g > 0 && f < band * g ? 1 : 0;
        int up = f > band * (g + 1) && g - down < NoOfGears - 1 ? 1 : 0;
        if (down != 0 || up != 0) m_GearNum = g - down + up;
    }

    /// <summary>Eases the position of the speed inside the current gear's band.</summary>
    public void CalculateGearFactor() => CalculateGearFactor(Time.DeltaTime);

    private void CalculateGearFactor(float dt)
    {
        float band = 1f / NoOfGears;
        float inBand = DriveMath.InverseLerp(band * m_GearNum, band * (m_GearNum + 1), MathF.Abs(CurrentSpeed / m_AuTopspeed));
        m_GearFactor = DriveMath.Lerp(m_GearFactor, inBand, dt * GearFactorRate);
    }

    public void CalculateRevs() => CalculateRevs(Time.DeltaTime);

    private void CalculateRevs(float dt)
    {
        if (IsGrounded2())
        {
            CalculateGearFactor(dt);
            float n = m_GearNum / (float)NoOfGears;
            float revRangeMin = ULerp(0f, m_AuRevRangeBoundary, CurveFactor(n));
            float revRangeMax = ULerp(m_AuRevRangeBoundary, 1f, n);
            tempRevs = ULerp(revRangeMin, revRangeMax, m_GearFactor);
            Revs = tempRevs;
        }
        else
        {
            // In the air the engine winds down slowly; tempRevs keeps falling below the floor
            // so a long flight does not leave it parked there.
            tempRevs -= AirRevsFall * dt;
            airRevs = MathF.Max(tempRevs, AirRevsFloor);
            Revs = airRevs;
        }
    }
}
