-- Scripts that ship apart from the game module.
Extra = Extra or {}
return Extra
