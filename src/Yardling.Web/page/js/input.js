// Sends what the player does to the game: fingers and the mouse in window pixels (from the
// top-left) with the window's size, the keys by their keyboard codes, and typed characters.
// The game finds what a touch hits itself, the interface included. Each pointer change says when
// the browser saw it (ms of the page's clock), so the game times a tap as the finger made it
// however late it arrives, and a move brings every point the browser merged into it.

const gameKeys = new Set([
  'Backspace', 'Tab', 'Enter', 'NumpadEnter', 'Escape', 'Space', 'ArrowUp', 'ArrowDown', 'ArrowLeft', 'ArrowRight',
  'Home', 'ShiftLeft', 'ControlLeft', 'ControlRight', 'ContextMenu',
]);

// Keys the browser would use itself (scrolling, going back). Tab is left to it, so that the
// keyboard reaches the page's own controls.
const keptFromBrowser = new Set(['Backspace', 'Space', 'ArrowUp', 'ArrowDown', 'ArrowLeft', 'ArrowRight', 'Home']);

// Keys that press the page's control that has the focus, and so are its alone.
const pressingKeys = new Set(['Enter', 'NumpadEnter', 'Space']);

// Keys that edit the game's field themselves, so the page's text field must not act on them too
// (Tab would take the focus away from it).
const editingKeys = new Set(['Backspace', 'Enter', 'NumpadEnter', 'Tab']);

// pageControls: what the page draws over the game (its buttons, its messages); a pointer pressed
// there, or a key pressed while one of its buttons has the focus, is for that control.
export function listenToPlayer(send, pageControls, typingField) {
  const pointersDown = new Map();
  const keysDown = new Set();

  const pointer = (type, event) => ({
    type,
    pointer: event.pointerId,
    mouse: event.pointerType === 'mouse',
    x: event.clientX,
    y: event.clientY,
    width: window.innerWidth,
    height: window.innerHeight,
    time: event.timeStamp,
  });

  // A busy page hears one move for each frame it draws; the moves the browser merged into it
  // come along, oldest first, the last of them being the move itself.
  const move = (event) => {
    const message = pointer('move', event);
    const merged = event.getCoalescedEvents?.() ?? [];
    if (merged.length > 1) {
      message.moves = merged.slice(0, -1).map((each) => ({ x: each.clientX, y: each.clientY, time: each.timeStamp }));
    }
    return message;
  };

  // A control pressed with a pointer gives the focus back, so that Enter and Space stay the
  // game's; one reached with Tab keeps it, as the keyboard player is using it.
  pageControls.addEventListener('click', (event) => {
    if (event.detail > 0) {
      event.target.closest('button')?.blur();
    }
  });

  window.addEventListener('pointerdown', (event) => {
    if ((event.pointerType === 'mouse' && event.button !== 0) || pageControls.contains(event.target)) {
      return;
    }
    pointersDown.set(event.pointerId, event.pointerType === 'mouse');
    document.body.setPointerCapture?.(event.pointerId);
    send(pointer('down', event));
    event.preventDefault();
  }, { passive: false });

  window.addEventListener('pointermove', (event) => {
    if (pointersDown.has(event.pointerId) || event.pointerType === 'mouse') {
      send(move(event));
    }
  });

  window.addEventListener('pointerup', (event) => {
    if (pointersDown.delete(event.pointerId)) {
      send(pointer('up', event));
    }
  });

  window.addEventListener('pointercancel', (event) => {
    if (pointersDown.delete(event.pointerId)) {
      send(pointer('cancel', event));
    }
  });

  window.addEventListener('contextmenu', (event) => event.preventDefault());

  // The wheel zooms the game's view; a touchpad's pinch comes as a wheel with Ctrl held, and the
  // page itself never zooms.
  window.addEventListener('wheel', (event) => {
    event.preventDefault();
    const perNotch = [100, 3, 1][event.deltaMode] ?? 100;
    const notches = -event.deltaY / perNotch;
    if (notches !== 0) {
      send({ type: 'wheel', notches });
    }
  }, { passive: false });

  window.addEventListener('keydown', (event) => {
    if (pressingKeys.has(event.code) && pageControls.contains(event.target)) {
      return;
    }
    const plain = !event.ctrlKey && !event.metaKey && !event.altKey;
    const typing = event.target === typingField;
    if (gameKeys.has(event.code) && !event.repeat) {
      keysDown.add(event.code);
      send({ type: 'key', code: event.code, down: true });
    }
    // While the page's text field has the focus, what is typed reaches the game through it.
    if (plain && !typing && [...event.key].length === 1) {
      send({ type: 'text', text: event.key });
    }
    if (plain && (typing ? editingKeys.has(event.code) : keptFromBrowser.has(event.code))) {
      event.preventDefault();
    }
  });

  window.addEventListener('keyup', (event) => {
    if (keysDown.delete(event.code)) {
      send({ type: 'key', code: event.code, down: false });
    }
  });

  // A window that loses the focus hears no more releases: let go of everything held.
  window.addEventListener('blur', () => {
    for (const code of keysDown) {
      send({ type: 'key', code, down: false });
    }
    keysDown.clear();
    for (const [id, mouse] of pointersDown) {
      send({ type: 'cancel', pointer: id, mouse, x: 0, y: 0, width: window.innerWidth, height: window.innerHeight, time: performance.now() });
    }
    pointersDown.clear();
  });

  // A phone's back button is the game's Escape, as on the phones the game was made for.
  history.pushState({ game: true }, '');
  window.addEventListener('popstate', () => {
    send({ type: 'key', code: 'Escape', down: true });
    send({ type: 'key', code: 'Escape', down: false });
    history.pushState({ game: true }, '');
  });
}

/** The most characters the game takes in one message; longer pastes go in pieces. */
const typedPieceLength = 256;

/**
 * The page's own text field, focused while the game edits one of its fields: a phone opens its
 * on-screen keyboard for it, and whatever reaches it (keys, an input method's words, Cyrillic,
 * a paste) goes to the game as typed text, with deleting and new lines as the game's keys.
 */
export class TextEntry {
  constructor(field, send) {
    this.field = field;
    this.send = send;
    this.gameEditing = false;
    field.addEventListener('beforeinput', (event) => {
      const key = { deleteContentBackward: 'Backspace', insertLineBreak: 'Enter', insertParagraph: 'Enter' }[event.inputType];
      if (key) {
        event.preventDefault();
        this.press(key);
      }
    });
    field.addEventListener('input', (event) => {
      if (!event.isComposing) {
        this.pass();
      }
    });
    field.addEventListener('compositionend', () => this.pass());
  }

  /** The game started ({ open: true, multiLine }) or stopped editing a field. */
  show({ open, multiLine }) {
    this.gameEditing = open;
    if (open) {
      this.focus(multiLine);
    } else {
      this.pass();
      this.field.blur();
    }
  }

  /**
   * The player tapped the game's text field given ({ multiLine }), or somewhere else (null): the
   * field is focused in the tap's own handler, as a phone opens its keyboard only then. A tap
   * elsewhere while the game edits no field takes back a focus an earlier tap gave.
   */
  tapped(gameField) {
    if (gameField) {
      this.focus(gameField.multiLine);
    } else if (!this.gameEditing && document.activeElement === this.field) {
      this.pass();
      this.field.blur();
    }
  }

  focus(multiLine) {
    this.field.enterKeyHint = multiLine ? 'enter' : 'done';
    this.field.focus({ preventScroll: true });
  }

  pass() {
    const text = this.field.value.replace(/\r\n?|\n/g, ' ');
    this.field.value = '';
    for (let start = 0; start < text.length; start += typedPieceLength) {
      this.send({ type: 'text', text: text.slice(start, start + typedPieceLength) });
    }
  }

  press(code) {
    this.send({ type: 'key', code, down: true });
    this.send({ type: 'key', code, down: false });
  }
}

/**
 * The game's text field a tap at this window point lands on, as the last snapshot draws it in the
 * window (fit: the game's screen fitted into the window): the
 * topmost of the buttons and fields there, when it is a field that takes presses; else null.
 */
export function textFieldAt(state, x, y, fit) {
  if (!state.hasFrame) {
    return null;
  }
  const screenX = (x - fit.left) / fit.scale;
  const screenY = state.screenHeight - (y - fit.top) / fit.scale;
  const inside = ([left, bottom, width, height]) => screenX >= left && screenX <= left + width && screenY >= bottom && screenY <= bottom + height;
  let top = null;
  for (const entry of state.elements.values()) {
    if (entry.interactable === undefined || !inside(entry.rect) || (entry.clip && !inside(entry.clip))) {
      continue;
    }
    if (!top || entry.order > top.order) {
      top = entry;
    }
  }
  return top && top.multiLine !== undefined && top.interactable ? { multiLine: top.multiLine } : null;
}

export function screenMessage() {
  return {
    type: 'screen',
    width: window.innerWidth,
    height: window.innerHeight,
    touch: navigator.maxTouchPoints > 0,
  };
}
