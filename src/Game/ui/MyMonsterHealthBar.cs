/*
 * Refreshes a monster's name, level and hp fill and turns the bar towards the camera, all from one
 * routine that repeats about once a second.
 */
using System.Collections;
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;

namespace Brightmoor;

/// <summary>A floating health bar over a monster. Nothing starts its routine and nothing gives it a monster, so it stays idle.</summary>
public class MyMonsterHealthBar : Behaviour
{
    public Image? hpBar;
    public Camera? playerCamera;
    public Text? levelText;
    public float damping = 10f;
    public Vector3 lookPosition;
    public Quaternion rotation;
    public MyMonsterNavMeshAgent? myMonsterNavMeshAgent;

    public IEnumerator UpdateBar()
    {
        // Checked on each pass, so the routine ends by itself once the monster is gone.
        while (myMonsterNavMeshAgent != null)
        {
            if (levelText != null)
            {
                levelText.Content = "Lv. " + myMonsterNavMeshAgent.level + " " + MyMonsterNavMeshAgent.MonsterTypeToString(myMonsterNavMeshAgent.monsterType);
            }
            if (playerCamera != null)
            {
                lookPosition = playerCamera.Transform.Position - Transform.Position;
                // Dropping the height difference keeps the bar upright: it turns only around the
                // vertical axis, even under a camera high above.
                lookPosition.Y = 0f;
                rotation = MathUtil.LookRotation(lookPosition);
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, rotation, MathUtil.Clamp01(Time.DeltaTime * damping));
            }
            if (hpBar != null)
            {
                hpBar.FillAmount = myMonsterNavMeshAgent.GetHPDecemial();
            }
            // The wait lies outside the checks, so missing widgets cannot make the loop spin
            // without a pause.
            yield return new WaitForSeconds(1f);
        }
    }
}
