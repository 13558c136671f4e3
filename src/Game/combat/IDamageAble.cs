/// <summary>Anything a hit box can hurt; the box knows its victims only through this.</summary>
public interface IDamageAble
{
    void Damage(HitData Data);
}
