namespace Host.Common;

// One family of callback shapes, from no argument to six, kept together like the runtime's own Action family.

public delegate void DelegateCallback();

public delegate void DelegateCallback<T1>(T1 arg1);

public delegate void DelegateCallback<T1, T2>(T1 arg1, T2 arg2);

public delegate void DelegateCallback<T1, T2, T3>(T1 arg1, T2 arg2, T3 arg3);

public delegate void DelegateCallback<T1, T2, T3, T4>(T1 arg1, T2 arg2, T3 arg3, T4 arg4);

public delegate void DelegateCallback<T1, T2, T3, T4, T5>(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5);

public delegate void DelegateCallback<T1, T2, T3, T4, T5, T6>(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6);
