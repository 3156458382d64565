using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.Gameplay.Character;

namespace Game.Scripts.Gameplay.Observables;

// Concrete, non-generic types for holders' fields. The reference forms start empty, as their holders may hold none.
public class IntObservable : Observable<int> { }

public class FloatObservable : Observable<float> { }

public class CardDataObservable : Observable<CardData?> { }

public class PlayerStateObservable : Observable<PlayerState?> { }

public class ObservableCycleSetup : Observable<CycleSetup?> { }
