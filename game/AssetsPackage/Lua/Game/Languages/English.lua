KeyValues = {
    title = 'Orvane demo',
    clicked = 'Clicked {0} times',
}
return KeyValues
