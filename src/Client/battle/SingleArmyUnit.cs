using System.Collections;
using System.Globalization;
using System.Numerics;
using Stavix;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game;
using Vorn.Game.Data;
using static BattleAction;

/// <summary>
/// One unit of a battle replay: it works on a holder object that the replay made at the unit's board cell,
/// puts its model, card, effects and markers under it, and plays the steps the replay hands it: moves along
/// waypoints, attacks whose hit lands at the impact event of its own model, events and status snapshots. The
/// card (a world-space panel above the model) is in the second half of this class.
/// </summary>
public class SingleArmyUnit
{
    public enum E_State
    {
        E_State_Done = 0,
        E_State_Moving = 1,
        E_State_Attacking = 2,
        E_State_Dead = 3,
    }

    public enum E_SpeicalStatus
    {
        E_SpeicalStatus_CANT_MOVE = 0,
        E_SpeicalStatus_CANT_ATTACK = 1,
    }

    public const string SpecialAttackEffect = "ArtResources/Effects/Prefab/specialattack";
    public const string ImmobileEffect = "ArtResources/Effects/Prefab/immobile";
    public const string StunEffect = "ArtResources/Effects/Prefab/stun";
    public const string TroopCardLeft = "ArtResources/Models/others/Formation/Prefab/details_panel_battle_L";
    public const string TroopCardRight = "ArtResources/Models/others/Formation/Prefab/details_panel_battle_R";
    public const string CoreCardLeft = "ArtResources/Models/others/Formation/Prefab/details_core_L";
    public const string CoreCardRight = "ArtResources/Models/others/Formation/Prefab/details_core_R";

    /// <summary>Seconds a flash holds its colour, and then the restored one.</summary>
    public const float FlashSeconds = 0.2f;

    /// <summary>Seconds after its dying ends that a troop's holder is hidden.</summary>
    public const float DeadHideSeconds = 1.5f;

    public static readonly Vector4 Gold = Rgb(255, 215, 0);
    public static readonly Vector4 Red = Rgb(255, 0, 0);
    public static readonly UIColor RageColour = new(255, 102, 0);
    public static readonly UIColor HealColour = new(0, 255, 0);
    public static readonly UIColor PoisonColour = new(255, 255, 255);
    public static readonly UIColor LossColour = new(255, 0, 0);
    public static readonly UIColor SkillLossColour = new(255, 0, 255);
    public static readonly UIColor RestrainedLossColour = new(127, 127, 127);

    // The colour each renderer had before any flash, kept while flashes of it run, so overlapping flashes restore it.
    private readonly Dictionary<MeshRenderer, (Vector4 Colour, int Running)> _flashBase = new(ReferenceEqualityComparer.Instance);
    private readonly UITimerCallback _deadCallback;
    private bool _hitApplied;
    private bool _cardLoading;
    private bool _loadEnded;

    public GameObject? m_EmptyObject;
    public GameObject? m_Model;
    public Vector2 m_vOrgPosInHexGrid;
    public E_State m_Current_State = E_State.E_State_Done;
    public List<Vector3> m_ltWayPoints = new();
    public Vector3 m_vTargetPoint;
    public bool b_IsDead;
    public string? strID;
    public string? strSide;
    public float m_nTotalHP;
    public float m_nCurrentHP;
    public int m_nUnitCount;
    public float m_fRage;
    public Dictionary<E_SpeicalStatus, GameObject?> mapSpeicalEffect = new();
    public AniCallBack? AniCallBackComp;
    public BattleLogic m_iLogic;
    public BattleUnit? m_Unit;
    public UIWorldPanel? m_UnitPanel;
    public UITextField? m_tNumber;
    public UIList? m_buffList;
    public float t;
    public float movetime = 2f;
    public Vector3 m_vMoveStartPos;
    public BattleAction? CurrentAction;
    public BattleAction? CurrentAttackAction;
    public UIProgressBar? hpbar;
    public UIProgressBar? ragebar;
    public SingleArmyUnit? attackTargetUnit;
    public List<SingleArmyUnit> m_AttackTargets = new();
    public List<BattleAction> m_ltActions = new();
    public List<BattleAction> BeforeEventList = new();
    public List<BattleAction> InEventList = new();
    public List<BattleAction> AfterEventList = new();
    public List<BattleAction> BeforeStatusList = new();
    public List<BattleAction> AfterStatusList = new();
    public List<UIComponent> losthps = new();
    public List<UIImage> listBuffIcon = new();

    public SingleArmyUnit(BattleLogic logic)
    {
        m_iLogic = logic;
        _deadCallback = _ => Dead();
    }

    /// <summary>Whether the model load has ended, with a model or without one; the replay starts no round before.</summary>
    public bool IsLoaded => _loadEnded;

    private bool IsTroop => m_Unit?.ut == "1";

    private static EngineHost Host => EngineHost.Current;

    // ---- creation and model -------------------------------------------------------------------------

    /// <summary>Names the holder after the unit and loads the unit's model under it.</summary>
    public void SetData(GameObject go, BattleUnit unit)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(unit);
        m_EmptyObject = go;
        m_Unit = unit;
        go.name = unit.uId ?? "";
        m_vMoveStartPos = go.transform.position;
        if (VGResource.USE_BUNDLE_LOAD)
        {
            VGResource.LoadGameObjectAsync(unit.uar ?? "", LoadBattleGameObjComplete, [go, unit]);
        }
        else
        {
            LoadBattleGameObjComplete(VGResource.LoadGameObject(unit.uar ?? ""), new LoadEventData([go, unit]));
        }
    }

    /// <summary>The model has arrived (or could not load): it goes under the holder, and the unit takes its numbers.</summary>
    public void LoadBattleGameObjComplete(GameObject? template, LoadEventData data)
    {
        var holder = data.Get(0) as GameObject;
        var unit = data.Get(1) as BattleUnit;
        if (holder == null || holder.IsDestroyed || unit == null)
        {
            // The replay was torn down while the model loaded.
            return;
        }
        m_Unit = unit;
        if (template == null)
        {
            VGLog.Error("battle unit {0}: its model \"{1}\" cannot be loaded; it plays without one", unit.uId, unit.uar);
        }
        else
        {
            m_Model = GameObject.Instantiate(template);
            AniCallBackComp = m_Model.GetComponent<AniCallBack>();
            if (AniCallBackComp != null)
            {
                AniCallBackComp.Unit = this;
            }
            else
            {
                VGLog.Warn("battle unit {0}: its model \"{1}\" has no animation event target; hits land when the attack ends", unit.uId, unit.uar);
            }
            m_Model.transform.SetParent(holder.transform, false);
            m_Model.transform.localPosition = Vector3.Zero;
        }
        if (unit.st != "-1")
        {
            var e = holder.transform.eulerAngles;
            holder.transform.eulerAngles = new Vector3(e.X, e.Y + 180f, e.Z);
        }
        strID = unit.uId;
        m_nUnitCount = BattleRecordNumber.Int(unit.uc);
        m_nTotalHP = m_nCurrentHP = BattleRecordNumber.Float(unit.uhm);
        _loadEnded = true;
        LoadUnitUI();
    }

    // ---- steps ----------------------------------------------------------------------------------------

    /// <summary>Appends a step to one of this unit's lists; with <paramref name="bSort"/> the list is sorted by order again (unstable).</summary>
    public void AddAction(List<BattleAction> list, BattleAction action, bool bSort)
    {
        list.Add(action);
        if (bSort)
        {
            list.Sort((a, b) => a.nOrder.CompareTo(b.nOrder));
        }
    }

    public bool IsDone() => m_ltActions.Count == 0 && m_Current_State == E_State.E_State_Done;

    /// <summary>The per-frame step: the state's progress, then at most one step of each list.</summary>
    public void Update()
    {
        if (b_IsDead)
        {
            return;
        }
        switch (m_Current_State)
        {
            case E_State.E_State_Moving:
                StepMove();
                break;
            case E_State.E_State_Attacking:
                if (!IsPlayingAni("attack"))
                {
                    // The hit lands at the latest when the attack ends: a clip without an impact event, no clip at all.
                    ApplyHit();
                    m_Current_State = E_State.E_State_Done;
                    PlayAnimation("idle");
                }
                break;
            case E_State.E_State_Dead:
                if (!IsPlayingAni("dead"))
                {
                    m_Current_State = E_State.E_State_Done;
                    b_IsDead = true;
                }
                break;
        }
        if (m_Current_State == E_State.E_State_Done)
        {
            if (b_IsDead && IsTroop)
            {
                Host.Timers.Add(DeadHideSeconds, 1, _deadCallback);
            }
            DoListAction(m_ltActions);
        }
        DoListAction(BeforeEventList);
        DoListAction(BeforeStatusList);
        DoListAction(InEventList);
        DoListAction(AfterStatusList);
        DoListAction(AfterEventList);
    }

    private void StepMove()
    {
        var holder = m_EmptyObject!.transform;
        if (Vector3.Distance(holder.position, m_vTargetPoint) < 0.1f)
        {
            if (m_ltWayPoints.Count == 0)
            {
                m_Current_State = E_State.E_State_Done;
                PlayAnimation("idle");
                return;
            }
            t = 0;
            m_vMoveStartPos = holder.position;
            m_vTargetPoint = m_ltWayPoints[0];
            m_ltWayPoints.RemoveAt(0);
            m_Model?.transform.LookAt(m_vTargetPoint);
        }
        t += Host.Clock.deltaTime / movetime;
        holder.position = Vector3.Lerp(m_vMoveStartPos, m_vTargetPoint, Math.Clamp(t, 0f, 1f));
    }

    private void DoListAction(List<BattleAction> list)
    {
        if (list.Count == 0)
        {
            return;
        }
        var step = list[0];
        DoAction(step);
        list.Remove(step);
    }

    public void DoAction(BattleAction step) => TimerCallBack(step);

    /// <summary>Starts one step at once, by its kind.</summary>
    public void TimerCallBack(BattleAction step)
    {
        CurrentAction = step;
        switch (step.e_Action_Type)
        {
            case E_BattleAction.E_BattleAction_Move:
                StartMove(step);
                break;
            case E_BattleAction.E_BattleAction_Attack:
                StartAttack(step);
                break;
            case E_BattleAction.E_BattleAction_Dead:
                m_Current_State = E_State.E_State_Dead;
                PlayAnimation("dead");
                if (m_UnitPanel?.ui is { } card)
                {
                    if (m_iLogic.ShowBattleUI == 1)
                    {
                        card.GetTransition("dead")?.Play();
                    }
                    if (card.GetChild("quality_line") is { } line)
                    {
                        line.Grayed = true;
                    }
                }
                break;
            case E_BattleAction.E_BattleAction_BuffBegin:
                if (!string.IsNullOrEmpty(step.buffEffectRes))
                {
                    VGResource.LoadGameObjectAsync(step.buffEffectRes, LoadBuffEffectCallBack, (object?[]?)null);
                }
                break;
            case E_BattleAction.E_BattleAction_BuffEnd:
                break;
            case E_BattleAction.E_BattleAction_Skill:
                FlashObject(m_EmptyObject, Gold);
                MoveCameraToUnit();
                break;
            case E_BattleAction.E_BattleAction_Rage_Up:
                DoTextAni(RageColour, "+" + G(step.fRageUp), false);
                break;
            case E_BattleAction.E_BattleAction_Rage_Down:
                DoTextAni(RageColour, "-" + G(step.fRageDown), false);
                break;
            case E_BattleAction.E_BattleAction_Heal:
                DoTextAni(HealColour, "+" + step.nReliveCount.ToString(CultureInfo.InvariantCulture), false);
                break;
            case E_BattleAction.E_BattleAction_Poison:
                DoTextAni(PoisonColour, "-" + step.nLostUnit.ToString(CultureInfo.InvariantCulture), false);
                break;
            case E_BattleAction.E_BattleAction_Status:
                SetStatus(step.CurrentStatus);
                break;
            case E_BattleAction.E_BattleAction_Core_Skill:
                FlashObject(m_EmptyObject, Gold);
                PlayAnimation("attack");
                break;
        }
    }

    private void StartMove(BattleAction step)
    {
        t = 0;
        movetime = 2f;
        m_vMoveStartPos = m_EmptyObject!.transform.position;
        m_Current_State = E_State.E_State_Moving;
        m_ltWayPoints = step.WayPoints;
        if (m_ltWayPoints.Count == 0)
        {
            // The record's conversion gives no unit such a move; should one come, it ends where it stands.
            m_vTargetPoint = m_vMoveStartPos;
            PlayAnimation("run");
            return;
        }
        movetime = 2f / m_ltWayPoints.Count;
        m_vTargetPoint = m_ltWayPoints[0];
        m_ltWayPoints.RemoveAt(0);
        m_Model?.transform.LookAt(m_vTargetPoint);
        PlayAnimation("run");
    }

    private void StartAttack(BattleAction step)
    {
        m_Current_State = E_State.E_State_Attacking;
        CurrentAttackAction = step;
        _hitApplied = false;
        attackTargetUnit = m_iLogic.GetUnitByID(step.strID);
        if (attackTargetUnit?.m_EmptyObject is { IsDestroyed: false } target)
        {
            m_Model?.transform.LookAt(target.transform.position);
        }
        m_AttackTargets.Clear();
        if (attackTargetUnit != null)
        {
            m_AttackTargets.Add(attackTargetUnit);
        }
        foreach (var extra in step.addList)
        {
            if (m_iLogic.GetUnitByID(extra.strID) is { } u)
            {
                m_AttackTargets.Add(u);
            }
        }
        PlayAnimation("attack");
    }

    /// <summary>The moment of impact of the attack started last: its hit lands once, at the first impact.</summary>
    public void CallHurt() => ApplyHit();

    private void ApplyHit()
    {
        var step = CurrentAttackAction;
        if (step == null || _hitApplied)
        {
            return;
        }
        _hitApplied = true;
        var bisSkill = step.damageType == "1";
        if (bisSkill)
        {
            VGResource.LoadGameObjectAsync(SpecialAttackEffect, LoadBuffEffectCallBack, (object?[]?)null);
        }
        if (attackTargetUnit != null)
        {
            attackTargetUnit.DoHurt(step.nLostUnit, bisSkill, step.restrictingType);
            attackTargetUnit.AniCallBackComp?.PlayHit();
        }
        else
        {
            VGLog.Warn("battle unit {0}: the target {1} of its attack is not on the board", strID, step.strID);
        }
        foreach (var extra in step.addList)
        {
            var unit = m_iLogic.GetUnitByID(extra.strID);
            if (unit == null)
            {
                VGLog.Warn("battle unit {0}: the extra target {1} of its attack is not on the board", strID, extra.strID);
                continue;
            }
            unit.AniCallBackComp?.PlayHit();
            unit.DoHurt(extra.nLostUnit, bisSkill, extra.restrictingType);
        }
        foreach (var target in m_AttackTargets)
        {
            if (!target.b_IsDead)
            {
                target.FlashObject(target.m_EmptyObject, Red);
            }
        }
    }

    /// <summary>The losses of one hit on this unit: count, card, floating text and the card's hit.</summary>
    public void DoHurt(int nLostUnit, bool bisSkill, string? restrictingType)
    {
        m_nUnitCount -= nLostUnit;
        if (m_nCurrentHP < 0)
        {
            m_nCurrentHP = 0;
        }
        if (m_nUnitCount < 0)
        {
            m_nUnitCount = 0;
        }
        SetHpRageAndUnitCount();
        LostUnitAni(nLostUnit, bisSkill, restrictingType);
        m_UnitPanel?.ui?.GetTransition("hurt")?.Play();
    }

    /// <summary>The floating text of a loss: red, magenta for a skill, grey when restrained ("2").</summary>
    public void LostUnitAni(int nLostUnit, bool bisSkill, string? restrictingType)
    {
        if (nLostUnit == 0)
        {
            return;
        }
        var colour = restrictingType == "2" ? RestrainedLossColour : bisSkill ? SkillLossColour : LossColour;
        DoTextAni(colour, "-" + nLostUnit.ToString(CultureInfo.InvariantCulture), restrictingType == "1");
    }

    /// <summary>Applies a status snapshot: team HP, the unit's numbers, the card, buff icons and markers.</summary>
    public void SetStatus(BattleStatus status)
    {
        var lost = m_nCurrentHP - status.fUnitCurrentlHP;
        if (m_Unit?.st == "1")
        {
            m_iLogic.LostAttackerHP(lost);
        }
        else
        {
            m_iLogic.LostDefenderHP(lost);
        }
        m_nCurrentHP = status.fUnitCurrentlHP;
        m_nUnitCount = status.nUnitCount;
        m_fRage = status.fUnitRage;
        SetHpRageAndUnitCount();
        if (m_buffList != null)
        {
            m_buffList.RemoveChildren(true);
        }
        foreach (var icon in listBuffIcon)
        {
            icon.Dispose();
        }
        listBuffIcon.Clear();
        foreach (var name in status.buffImageRes)
        {
            if (Host.UI.Packages.CreateObject(UITools.BATTLE_PACKAGE, name) is UIImage image)
            {
                listBuffIcon.Add(image);
            }
            else
            {
                VGLog.Warn("battle unit {0}: the UI package \"battle\" has no buff icon \"{1}\"", strID, name);
            }
        }
        ShowBuffIcon();
        ProcessSpeical(status.nUnitFlag);
    }

    /// <summary>The cannot-move (flag 1) and cannot-attack (flag 2) markers.</summary>
    public void ProcessSpeical(int nFlag)
    {
        Marker(E_SpeicalStatus.E_SpeicalStatus_CANT_MOVE, 1, ImmobileEffect, nFlag);
        Marker(E_SpeicalStatus.E_SpeicalStatus_CANT_ATTACK, 2, StunEffect, nFlag);
    }

    private void Marker(E_SpeicalStatus kind, int flag, string template, int nFlag)
    {
        var has = mapSpeicalEffect.TryGetValue(kind, out var marker);
        if ((nFlag & flag) != 0)
        {
            if (!has)
            {
                mapSpeicalEffect[kind] = null;
                VGResource.LoadGameObjectAsync(template, LoadSpeicalEffectCallBack, [kind]);
            }
            return;
        }
        if (has && marker != null)
        {
            GameObject.Destroy(marker);
            mapSpeicalEffect.Remove(kind);
        }
    }

    public void LoadBuffEffectCallBack(GameObject? template, LoadEventData data) => PlaceUnderHolder(template);

    /// <summary>A marker has arrived: it stays until a status finds its flag clear (also when the flag went while it loaded).</summary>
    public void LoadSpeicalEffectCallBack(GameObject? template, LoadEventData data)
    {
        if (PlaceUnderHolder(template) is { } placed)
        {
            mapSpeicalEffect[data.Get<E_SpeicalStatus>(0)] = placed;
        }
    }

    // An effect under the holder, at the holder's place with its own height.
    private GameObject? PlaceUnderHolder(GameObject? template)
    {
        if (template == null || m_EmptyObject == null || m_EmptyObject.IsDestroyed)
        {
            return null;
        }
        var effect = GameObject.Instantiate(template);
        effect.transform.SetParent(m_EmptyObject.transform, true);
        var y = effect.transform.localPosition.Y;
        effect.transform.localPosition = new Vector3(0, y, 0);
        return effect;
    }

    /// <summary>Timer callback: hides the holder of a dead troop, when it is still there.</summary>
    public void Dead()
    {
        if (m_EmptyObject != null && !m_EmptyObject.IsDestroyed)
        {
            m_EmptyObject.SetActive(false);
        }
    }

    /// <summary>The skill's gold flash once more (ignored while the first is on) and, for a troop, its skill head on the page.</summary>
    public void MoveCameraToUnit()
    {
        FlashObject(m_EmptyObject, Gold);
        if (IsTroop && m_Unit != null && CurrentAction != null)
        {
            m_iLogic.ShowSkillHeadIcon(m_Unit, CurrentAction.skillName ?? "");
        }
    }

    /// <summary>Removes the floating labels from the UI root before the holder goes.</summary>
    public void DesrtyLost()
    {
        foreach (var label in losthps)
        {
            label.RemoveFromParent();
            label.Dispose();
        }
        losthps.Clear();
    }

    // ---- animation and flashes ------------------------------------------------------------------------

    public void PlayAnimation(string name)
    {
        var animation = m_Model?.GetComponent<Animation>();
        animation?.CrossFade(name, 0.1f);
    }

    public bool IsPlayingAni(string name) => m_Model?.GetComponent<Animation>() is { } animation && animation.IsPlaying(name);

    /// <summary>
    /// Flashes the object's renderers to a colour for 0.2 s. A renderer showing that colour already is left; one
    /// in another flash goes back, at the end, to the colour it had before any flash.
    /// </summary>
    public void FlashObject(GameObject? go, Vector4 colour)
    {
        if (go == null || go.IsDestroyed)
        {
            return;
        }
        foreach (var renderer in go.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.gameObject.activeInHierarchy || renderer.material is not { } material)
            {
                continue;
            }
            if (FlashColorUtils.SameColor(material.color, colour))
            {
                continue;
            }
            // The flash colour shows at once; the routine restores it.
            var before = _flashBase.TryGetValue(renderer, out var kept) ? kept : (material.color, 0);
            _flashBase[renderer] = (before.Item1, before.Item2 + 1);
            material.color = colour;
            Host.Timers.StartRoutine(FlashColor(renderer));
        }
    }

    private IEnumerator FlashColor(MeshRenderer renderer)
    {
        var material = renderer.material!;
        try
        {
            yield return FlashSeconds;
            material.color = _flashBase[renderer].Colour;
            yield return FlashSeconds;
        }
        finally
        {
            var (restore, running) = _flashBase[renderer];
            if (running <= 1)
            {
                _flashBase.Remove(renderer);
                material.color = restore;
            }
            else
            {
                _flashBase[renderer] = (restore, running - 1);
            }
        }
    }

    // ---- the card -------------------------------------------------------------------------------------

    /// <summary>Loads the card of the unit's kind and side; none while one is under way or the unit has one.</summary>
    public void LoadUnitUI()
    {
        if (_cardLoading || m_Unit == null || m_UnitPanel is { IsDestroyed: false })
        {
            return;
        }
        _cardLoading = true;
        var left = m_Unit.st == "1";
        if (IsTroop)
        {
            VGResource.LoadGameObjectAsync(left ? TroopCardLeft : TroopCardRight, LoadUnitInfoCallBack, [m_Unit]);
        }
        else
        {
            VGResource.LoadGameObjectAsync(left ? CoreCardLeft : CoreCardRight, LoadCroeInfoCallBack, [m_Unit]);
        }
    }

    /// <summary>Builds the troop card: portrait, army type, quality, stars, level, soldiers, HP lost and rage.</summary>
    public void LoadUnitInfoCallBack(GameObject? template, LoadEventData data)
    {
        _cardLoading = false;
        if (!HangCard(template, data, strSide == "1" ? new Vector3(0, 1.5f, -0.43f) : new Vector3(0, 1.5f, 0.34f), Quaternion.Identity, 0.0032f))
        {
            return;
        }
        var card = m_UnitPanel!.ui!;
        var unit = m_Unit!;
        var stars = BattleRecordNumber.Int(unit.os);
        var quality = BattleRecordNumber.Int(unit.oq);
        Page(card, "long", 1);
        Page(card, "units_status", 5);
        Page(card, "star", stars);
        SetUrl(card, "loder_head", AppConst.WebImageHeadUrl + unit.oar);
        var armyId = BattleRecordNumber.Int(unit.uai);
        if (CityInfo.Instance.DirArmyProtoBase.TryGetValue(armyId, out var army))
        {
            SetUrl(card, "icon_type", UITools.GetArmyTypeIconURL(army.ArmyClass));
        }
        else
        {
            VGLog.Warn("battle unit {0}: the city record has no army prototype {1}; its card shows no army type", strID, unit.uai);
        }
        SetUrl(card, "quality", UITools.GetColorByQuality(quality));
        var colour = GetColorByQuality(quality);
        foreach (var name in (string[])["quality_bg", "quality_corner"])
        {
            if (card.GetChild(name) is UIImage image)
            {
                image.Color = colour;
            }
        }
        if (card.GetChild("quality_Enhance") is UILoader enhance)
        {
            enhance.Visible = stars >= 6;
            if (stars >= 6)
            {
                enhance.Url = UITools.GetEnhanceByQuality(quality);
            }
        }
        SetUrl(card, "quality_line", Host.UI.Packages.GetItemURL(UITools.BATTLE_PACKAGE, "quality_line_" + unit.oq));
        if (card.GetChild("level_number") is UITextField level)
        {
            level.Text = unit.ol ?? "";
        }
        m_tNumber = card.GetChild("armyNum") as UITextField;
        if (m_tNumber != null)
        {
            m_tNumber.Text = m_nUnitCount.ToString(CultureInfo.InvariantCulture);
        }
        hpbar = card.GetChild("hpbar") as UIProgressBar;
        if (hpbar != null)
        {
            hpbar.Visible = true;
            hpbar.Max = m_nTotalHP;
            hpbar.Value = m_nTotalHP - m_nCurrentHP;
        }
        ragebar = card.GetChild("ragebar") as UIProgressBar;
        m_buffList = card.GetChild("list_buff") as UIList;
        if (ragebar != null)
        {
            ragebar.Max = BattleRecordNumber.Float(unit.urm);
            ragebar.Value = 0;
            ragebar.Visible = true;
        }
        ApplyCardVisibility(card, "hpbar", "ragebar");
    }

    /// <summary>Builds the core card: icon, HP and its bar.</summary>
    public void LoadCroeInfoCallBack(GameObject? template, LoadEventData data)
    {
        _cardLoading = false;
        var attacker = strSide == "1";
        var rotation = Quaternion.Normalize(attacker ? new Quaternion(45, -90, 0, 0) : new Quaternion(45, 90, 0, 0));
        if (!HangCard(template, data, attacker ? new Vector3(-1.473f, 2.49f, -0.4f) : new Vector3(-0.63f, 2.23f, 1.15f), rotation, 0.004f))
        {
            return;
        }
        var card = m_UnitPanel!.ui!;
        Page(card, "star", 0);
        SetUrl(card, "icon", Host.UI.Packages.GetItemURL(UITools.COMMON_PACKAGE, m_Unit!.uir ?? ""));
        m_tNumber = card.GetChild("armyNum") as UITextField;
        if (m_tNumber != null)
        {
            m_tNumber.Text = G(m_nTotalHP);
        }
        hpbar = card.GetChild("hpbar") as UIProgressBar;
        if (hpbar != null)
        {
            hpbar.Visible = true;
            hpbar.Max = m_nTotalHP;
            hpbar.Value = m_nCurrentHP;
        }
        ApplyCardVisibility(card, "hpbar");
    }

    // The card instance under the holder with its place, turn and scale; false when there is nothing to hang it on.
    private bool HangCard(GameObject? template, LoadEventData data, Vector3 localPosition, Quaternion worldRotation, float scale)
    {
        if (m_EmptyObject == null || m_EmptyObject.IsDestroyed)
        {
            return false;
        }
        if (template == null)
        {
            VGLog.Error("battle unit {0}: its card cannot be loaded", strID);
            return false;
        }
        m_Unit = data.Get(0) as BattleUnit ?? m_Unit;
        var instance = GameObject.Instantiate(template);
        instance.transform.SetParent(m_EmptyObject.transform, true);
        instance.transform.localPosition = localPosition;
        instance.transform.localScale = new Vector3(scale);
        instance.transform.rotation = worldRotation;
        var panel = instance.GetComponent<UIWorldPanel>();
        if (panel?.ui == null)
        {
            VGLog.Error("battle unit {0}: its card template has no world-space panel with a component", strID);
            GameObject.Destroy(instance);
            return false;
        }
        m_UnitPanel = panel;
        return true;
    }

    private void ApplyCardVisibility(UIComponent card, params string[] bars)
    {
        if (m_iLogic.ShowBattleUI != 0)
        {
            card.Visible = true;
            return;
        }
        foreach (var child in card.Children)
        {
            if (Array.IndexOf(bars, child.Name) < 0)
            {
                child.Visible = false;
            }
        }
    }

    /// <summary>Shows the card, and the parts a build while hidden hid; loads one when there is none.</summary>
    public void ShowCardUI()
    {
        if (m_UnitPanel?.ui is not { } card)
        {
            LoadUnitUI();
            return;
        }
        card.Visible = true;
        foreach (var child in card.Children)
        {
            child.Visible = true;
        }
        if (card.GetChild("quality_Enhance") is { } enhance)
        {
            enhance.Visible = BattleRecordNumber.Int(m_Unit?.os) >= 6;
        }
    }

    public void HideCardUI()
    {
        if (m_UnitPanel?.ui is { } card)
        {
            card.Visible = false;
        }
    }

    /// <summary>The card's number, HP bar and rage bar from the unit's values.</summary>
    public void SetHpRageAndUnitCount()
    {
        if (m_tNumber != null)
        {
            m_tNumber.Text = IsTroop ? m_nUnitCount.ToString(CultureInfo.InvariantCulture) : G(m_nCurrentHP);
        }
        if (hpbar != null)
        {
            hpbar.Value = IsTroop ? hpbar.Max - m_nCurrentHP : m_nCurrentHP;
        }
        if (ragebar != null)
        {
            ragebar.Value = m_fRage;
        }
    }

    public void ShowBuffIcon()
    {
        if (m_buffList == null)
        {
            return;
        }
        foreach (var icon in listBuffIcon)
        {
            m_buffList.AddChild(icon);
        }
    }

    /// <summary>The card's floating text: a new one replaces the one still showing and restarts its transition.</summary>
    public void DoTextAni(UIColor colour, string text, bool playRes)
    {
        if (m_UnitPanel?.ui is not { } card)
        {
            return;
        }
        if (card.GetChild("text_hurtNum") is UITextField field)
        {
            field.Color = colour;
            field.Text = text;
        }
        var transition = card.GetTransition(playRes ? "ani_res" : "pop_text");
        transition?.Stop(true, false);
        transition?.Play();
    }

    public static UIColor GetColorByQuality(int nQuality) => nQuality switch
    {
        2 => new UIColor(0, 153, 153, 255),
        3 => new UIColor(51, 153, 255, 255),
        4 => new UIColor(153, 51, 153, 255),
        5 => new UIColor(255, 153, 51, 255),
        _ => new UIColor(204, 204, 204, 255),
    };

    private static void Page(UIComponent card, string controller, int page)
    {
        if (card.GetController(controller) is { } c && page >= 0 && page < c.PageCount)
        {
            c.SelectedIndex = page;
        }
    }

    private static void SetUrl(UIComponent card, string loader, string? url)
    {
        if (card.GetChild(loader) is UILoader l)
        {
            l.Url = url;
        }
    }

    /// <summary>A number in the general decimal form, up to 7 significant digits.</summary>
    public static string G(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
