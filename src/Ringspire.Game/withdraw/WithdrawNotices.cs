// The withdrawal module's notice signatures; the host subscribes through WithdrawController.
public delegate void UpdateCoin();
public delegate void UpdateGem();
public delegate void UpdateSpecMoney1();
public delegate void UpdateSpecMoney2();
public delegate void UpdateOther1();
public delegate void UpdateOther2();
public delegate void UpdateTaskItem(int itemIndex);
public delegate void CreateNewTask();
public delegate void TaskTimeOut(int itemIndex);
/// <summary>
/// Carries no value, so WithdrawMgr's handler reads TaskProgress itself; besides progress writes,
/// accepting a task whose need is already met raises it too.
/// </summary>
public delegate void UpdateTaskProgress();
public delegate void GetTaskCallBack(CardCfg card, TaskCfg task);
public delegate void CloseWithdrawComponent(bool haveGetTask);
