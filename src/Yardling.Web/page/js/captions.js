// Until there are audio files, every sound that starts is shown for a moment as a caption.

const shownSeconds = 2.5;
const mostShown = 4;

function clipName(clip) {
  const slash = clip.lastIndexOf('/');
  return slash < 0 ? clip : clip.slice(slash + 1);
}

export class Captions {
  constructor(root) {
    this.root = root;
  }

  soundsStarted(sounds) {
    for (const sound of sounds) {
      this.show(`♪ ${clipName(sound.clip)}`);
    }
  }

  moviesStarted(movies) {
    for (const movie of movies) {
      this.show(`▶ ${movie.url}`);
    }
  }

  show(text) {
    const caption = document.createElement('div');
    caption.className = 'caption';
    caption.textContent = text;
    this.root.append(caption);
    while (this.root.children.length > mostShown) {
      this.root.firstElementChild.remove();
    }
    setTimeout(() => {
      caption.style.opacity = '0';
      setTimeout(() => caption.remove(), 400);
    }, shownSeconds * 1000);
  }
}
