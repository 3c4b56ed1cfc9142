namespace tovask;

/// <summary>
/// Stat identifiers. Every id other than <see cref="None"/> has eight digits, 11GGGMMM: a three-digit group and a
/// three-digit member number. The factor of a stat (a percentage) lives at its id plus 1000.
/// Plain values; usable from any thread.
/// </summary>
public enum StatusItem
{
    None = 0,

    // 001 base stats
    hp = 11001001,
    atk = 11001002,
    pierceAtk = 11001003,
    def = 11001004,
    critDamage = 11001005,

    // 002 factors of the base stats
    hpFactor = 11002001,
    atkFactor = 11002002,
    pierceAtkFactor = 11002003,
    defFactor = 11002004,
    critDamageFactor = 11002005,

    // 003 resources
    currentHp = 11003001,
    maxHp = 11003002,
    shield = 11003003,
    maxShield = 11003004,

    // 004 run and slot stats
    appearanceWeight = 11004001,
    rerollChance = 11004002,
    slotRespinChance = 11004003,
    drain = 11004004,
    rerollLimit = 11004005,
    rerollChance_Special = 11004006,
    rerollLimit_Special = 11004007,
    doubleChance = 11004008,
    inventorySize = 11004009,
    startCurrency = 11004010,
    NormalEnemyDamageResist = 11004011,
    BossDamageResist = 11004012,
    BossDamageBonus = 11004013,
    BurstRatio = 11004014,
    activeReelCount = 11004015,
    normalDamageFactor = 11004016,
    pierceDamageFactor = 11004017,

    // 004 action multipliers
    atkMul = 11004501,
    pierceMul = 11004502,
    shieldMul = 11004503,
    addCurrency = 11004504,
    recovery = 11004505,

    // 005 to 009 ranges and factors of the action multipliers
    atkMul_min = 11005001,
    atkMul_max = 11005002,
    atkMul_factor = 11005003,
    pierceMul_min = 11006001,
    pierceMul_max = 11006002,
    pierceMul_factor = 11006003,
    shieldMul_min = 11007001,
    shieldMul_max = 11007002,
    shieldMul_factor = 11007003,
    addCurrency_min = 11008001,
    addCurrency_max = 11008002,
    addCurrency_factor = 11008003,
    recovery_min = 11009001,
    recovery_max = 11009002,
    recovery_factor = 11009003,

    // 010 stocks
    atkMulStock = 11010001,
    pierceMulStock = 11010002,
    atkMulStageStock = 11010003,
    pierceMulStageStock = 11010004,
    atkMulChapterStock = 11010005,
    pierceMulChapterStock = 11010006,
    currencyObtainMulStock = 11010007,
    atkChapterStock = 11010101,
    pierceChapterStock = 11010102,

    // 011 conversions and triggers
    atkMul_currencyFactor = 11011001,
    atkMul_shieldFactor = 11011002,
    turn_recovery = 11011003,
    currencyObtainDamageThreshold = 11011004,
    currencyObtainDamageAmount = 11011005,
    currencyObtainTurnEndChance = 11011006,
    currencyObtainTurnEndAmount = 11011007,
    currencyObtainAdjActiveChance = 11011008,
    currencyObtainAdjActiveAmount = 11011009,

    // 012
    paralyzeChance = 11012001,

    // 013 forced bursts
    forceBurst = 11013001,
    forceMegaBurst = 11013002,
    scatteredBurst = 11013003,

    // 014 burst results and rules
    burstSuccessAtkMul = 11014001,
    burstFailAtkMul = 11014002,
    burstSuccessShieldMul = 11014003,
    burstFailShieldMul = 11014004,
    allowFourChainMega = 11014005,
    allowTwoChainBurst = 11014006,
    restrictToTopTwoGears = 11014007,
    forceTopGearOnEngines1And2 = 11014008,
}
